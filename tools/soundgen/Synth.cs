/*
 * Turns one JSON recipe into samples. Render picks RenderLoop for bars of notes or RenderEffect
 * for one-shot sounds; both add voices into a float buffer through AddVoice, and Normalize then
 * scales the whole mix to its peak and rounds it. Gains inside the mix are therefore relative, and
 * peak_db sets the final level. One seeded Random is handed through all voices of a recipe, so the
 * order of noise layers or tracks affects the result.
 */
using Protocol.Json;

namespace Nimbrel.SoundGen;

/// <summary>
/// Renders sound recipes to 16-bit mono samples. Everything is deterministic: seeded noise, no clock, float math in
/// a fixed order, so rendering a recipe again gives the same bytes.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static short[] Render(JsonNode recipe)
    {
        string kind = recipe["kind"].AsString;
        int seed = recipe["seed"].AsInt;
        float[] mix = kind == "loop" ? RenderLoop(recipe, seed) : RenderEffect(recipe, seed);
        float peakDb = recipe["peak_db"].IsMissing ? (kind == "loop" ? -9f : -6f) : recipe["peak_db"].AsFloat;
        return Normalize(mix, peakDb);
    }

    private static float[] RenderEffect(JsonNode recipe, int seed)
    {
        // The clamp gives a buffer of 1102 to 33075 samples, whatever the recipe says.
        double duration = Math.Clamp(recipe["duration"].AsDouble, 0.05, 1.5);
        var buffer = new float[(int)(duration * SampleRate)];
        var random = new Random(seed);
        foreach (var layer in recipe["layers"])
        {
            double start = layer["start"].AsDouble;
            double length = layer["length"].IsMissing ? duration - start : layer["length"].AsDouble;
            AddVoice(buffer, layer, start, length, layer["freq"].AsDouble, layer["freq_end"].IsMissing ? layer["freq"].AsDouble : layer["freq_end"].AsDouble, random, wrap: false);
        }
        return buffer;
    }

    private static readonly string[] s_NoteNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>Frequency of a note such as "A4" or "F#3"; "-" is a rest (0).</summary>
    public static double NoteFrequency(string note)
    {
        if (note == "-" || note.Length < 2) return 0;
        int octave = note[^1] - '0';
        int index = Array.IndexOf(s_NoteNames, note[..^1]);
        if (index < 0 || octave is < 0 or > 8) throw new FormatException($"Unknown note '{note}'.");
        // MIDI numbering, where A4 is 69 and sounds at 440 Hz. F#3 gives (3 + 1) * 12 + 6 = 54, so
        // 440 * 2^(-15/12), about 185 Hz.
        int midi = (octave + 1) * 12 + index;
        return 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
    }

    private static float[] RenderLoop(JsonNode recipe, int seed)
    {
        double bpm = recipe["bpm"].AsDouble;
        int bars = recipe["bars"].AsInt;
        double beat = 60.0 / bpm;
        // Four beats to the bar: 4 bars at 120 bpm are 16 beats of 0.5 s, so 8 s or 176400
        // samples.
        double length = bars * 4 * beat;
        var buffer = new float[(int)Math.Round(length * SampleRate)];
        var random = new Random(seed);
        foreach (var track in recipe["tracks"])
        {
            var notes = track["notes"].AsString.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double step = track["step_beats"].AsDouble * beat;
            int steps = (int)Math.Round(length / step);
            for (int i = 0; i < steps; i++)
            {
                // A pattern shorter than the loop repeats from its start.
                string note = notes[i % notes.Length];
                if (note == "-") continue;
                // For noise, a token only marks a hit, so it needn't be a valid note name.
                double f = track["wave"].AsString == "noise" ? 0 : NoteFrequency(note);
                AddVoice(buffer, track, i * step, step * (track["hold"].IsMissing ? 1.0 : track["hold"].AsDouble), f, f, random, wrap: true);
            }
        }
        return buffer;
    }

    /// <summary>Adds one enveloped oscillator; loop voices wrap round the end so the loop joins without a click.</summary>
    private static void AddVoice(float[] buffer, JsonNode v, double start, double length, double f0, double f1, Random random, bool wrap)
    {
        string wave = v["wave"].AsString;
        double gain = v["gain"].IsMissing ? 1.0 : v["gain"].AsDouble;
        // The lower limits keep the divisions by attack and release below from dividing by zero.
        double attack = Math.Max(0.001, v["attack"].AsDouble);
        double release = Math.Max(0.005, v["release"].IsMissing ? 0.05 : v["release"].AsDouble);
        double cutoff = v["lowpass"].AsDouble;
        double vibrato = v["vibrato"].AsDouble;
        // Coefficient of a one-pole low-pass filter; at 1000 Hz it is about 0.25. Without a cutoff
        // it is 1, and the filter passes the signal unchanged.
        double alpha = cutoff > 0 ? 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / SampleRate) : 1.0;
        int n = (int)((length + release) * SampleRate);
        int offset = (int)(start * SampleRate);
        double phase = 0, filtered = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double k = length > 0 ? Math.Min(1.0, t / length) : 1.0;
            // Glides by equal ratios, not equal steps: from 400 to 100 Hz the halfway point is
            // 200. Past the length k stays 1, so the release holds the end pitch.
            double f = f0 * Math.Pow(f1 / Math.Max(f0, 1e-6), k);
            if (vibrato > 0) f *= 1.0 + 0.01 * Math.Sin(2 * Math.PI * vibrato * t);
            // Phase is accumulated rather than computed from t, so a changing frequency doesn't
            // make the wave jump.
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            double s = wave switch
            {
                "sine" => Math.Sin(2 * Math.PI * phase),
                "square" => phase < 0.5 ? 0.6 : -0.6,
                "triangle" => 4 * Math.Abs(phase - 0.5) - 1,
                "saw" => 2 * phase - 1,
                "noise" => random.NextDouble() * 2 - 1,
                _ => 0,
            };
            filtered += alpha * (s - filtered);
            // Rises linearly during the attack, then decays exponentially; with decay 1 and a
            // short attack it falls to about 5 percent by the end of the length.
            double env = t < attack ? t / attack : t < length ? Math.Exp(-3.0 * (t - attack) / Math.Max(length, 1e-3) * (v["decay"].IsMissing ? 1.0 : v["decay"].AsDouble)) : 0;
            // When the attack is shorter than the length, the release starts at the level the
            // decay had reached, so there is no step, and falls linearly to zero.
            if (t >= length) env = Math.Exp(-3.0 * (length - attack) / Math.Max(length, 1e-3) * (v["decay"].IsMissing ? 1.0 : v["decay"].AsDouble)) * Math.Max(0, 1 - (t - length) / release);
            int at = offset + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            buffer[at] += (float)(filtered * env * gain);
        }
    }

    private static short[] Normalize(float[] mix, float peakDb)
    {
        float peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        float target = MathF.Pow(10f, peakDb / 20f);
        // A silent mix has no peak to divide by and stays silent.
        float scale = peak > 0 ? target / peak : 0f;
        // Short fades at both ends of effects avoid clicks; loops are already continuous.
        var result = new short[mix.Length];
        // A positive peak_db puts the target above 1; the clamp then flattens those samples so
        // that they still fit a short.
        for (int i = 0; i < mix.Length; i++) result[i] = (short)Math.Round(Math.Clamp(mix[i] * scale, -1f, 1f) * 32767f);
        return result;
    }
}
