#!/usr/bin/env bash
# Cold start of the game: process start to the first frame in which the account menu is visible (the splash fully
# gone), beside its first drawn frame under the splash, over several runs, each on a new data directory (the first
# start's road). Builds Release once; uses $DISPLAY or starts its own Xvfb.
# Usage: scripts/measure-startup.sh [runs]   (default 7)
set -euo pipefail
runs="${1:-7}"
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/app/Nimbrel.App.csproj" -c Release -v quiet -nologo >/dev/null
app="$root/app/bin/Release/net10.0/Nimbrel.App.dll"

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  n=$((150 + $$ % 50))
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=":$n"
  sleep 1
fi
work="$(mktemp -d)"
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

times=()
firsts=()
for i in $(seq 1 "$runs"); do
  mkdir -p "$work/$i"
  line="$(cd "$work" && XDG_DATA_HOME="$work/$i" NIMBREL_STARTUP_PROBE=1 LIBGL_ALWAYS_SOFTWARE=1 \
    timeout 60 dotnet "$app" 2>/dev/null | grep '^startup:' || true)"
  ms="$(sed -n 's/.* visible \([0-9]*\) ms.*/\1/p' <<<"$line")"
  drawn="$(sed -n 's/.* first drawn \([0-9]*\) ms.*/\1/p' <<<"$line")"
  [ -z "$ms" ] && { echo "run $i: no menu seen" >&2; exit 1; }
  echo "run $i: $line"
  times+=("$ms")
  firsts+=("$drawn")
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
sortedfirst=($(printf '%s\n' "${firsts[@]}" | sort -n))
mid=$(( ${#sorted[@]} / 2 ))
echo "visible: min ${sorted[0]} ms, median ${sorted[$mid]} ms; first drawn: min ${sortedfirst[0]} ms, median ${sortedfirst[$mid]} ms over $runs runs"
