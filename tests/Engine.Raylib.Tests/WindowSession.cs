using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Platform;
using Protocol.Platform;

namespace Engine.Raylib.Tests;

/// <summary>
/// One run of the app in a real window, driven like a user drives it: pointer moves, button presses and key
/// strokes go to the display server (XTest), which hands them to the window; the app's devices sample them and its
/// input path routes them. Between the steps the session waits for whole frames through the app's control lines,
/// so a press and its release are always seen in different frames. Positions are window pixels from the top left.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly Process m_Proc;
    private readonly DirectoryInfo m_Work;
    private readonly List<string> m_Lines = new();
    private readonly IntPtr m_Display;
    private int m_Sync;
    private readonly HashSet<int> m_Taken = new();

    /// <summary>The window's place on the screen and its size in pixels.</summary>
    public (int X, int Y, int Width, int Height) Window { get; }

    internal WindowSession(string display, string app, string sceneKey, int width, int height, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? arguments = null)
    {
        m_Work = Directory.CreateTempSubdirectory("nimbrel-session-");
        string data = Path.Combine(m_Work.FullName, "data");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true,
            WorkingDirectory = m_Work.FullName,
        };
        foreach (var arg in new[] { app, "--scene", sceneKey, "--control", "--size", $"{width}x{height}" }.Concat(arguments ?? Array.Empty<string>())) psi.ArgumentList.Add(arg);
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith(Settings.EnvironmentPrefix, StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_DATA_HOME"] = data;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        m_Proc = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started.");
        m_Proc.OutputDataReceived += (_, e) => Add(e.Data);
        m_Proc.ErrorDataReceived += (_, e) => Add(e.Data);
        m_Proc.BeginOutputReadLine();
        m_Proc.BeginErrorReadLine();

        m_Display = XOpenDisplay(display);
        if (m_Display == IntPtr.Zero) throw new InvalidOperationException($"The test could not open the display {display}.");
        Send("window");
        var w = WaitFor(l => l.StartsWith("window ", StringComparison.Ordinal)).Split(' ');
        Window = (int.Parse(w[1], CultureInfo.InvariantCulture), int.Parse(w[2], CultureInfo.InvariantCulture),
                  int.Parse(w[3], CultureInfo.InvariantCulture), int.Parse(w[4], CultureInfo.InvariantCulture));
        // Keys go to the window under the pointer (no window manager runs on the test display).
        MoveTo(Window.Width / 2, Window.Height / 2);
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (m_Lines)
        {
            m_Lines.Add(line);
            Monitor.PulseAll(m_Lines);
        }
    }

    /// <summary>Everything the app wrote so far (its log and its answers).</summary>
    public IReadOnlyList<string> Output
    {
        get { lock (m_Lines) return m_Lines.ToList(); }
    }

    public int Count(string fragment) => Output.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private void Send(string line)
    {
        m_Proc.StandardInput.WriteLine(line);
        m_Proc.StandardInput.Flush();
    }

    /// <summary>Waits for the first line not taken by an earlier wait that passes the test, and takes it.</summary>
    public string WaitFor(Func<string, bool> match, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? LineTimeout);
        lock (m_Lines)
        {
            while (true)
            {
                // Lines that other waits passed over stay to be found; a line is taken once.
                for (int i = 0; i < m_Lines.Count; i++)
                    if (!m_Taken.Contains(i) && match(m_Lines[i])) { m_Taken.Add(i); return m_Lines[i]; }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || m_Proc.HasExited)
                    throw new Xunit.Sdk.XunitException($"The app did not write the awaited line.\n{string.Join("\n", m_Lines.TakeLast(60))}");
                Monitor.Wait(m_Lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Waits for a line containing <paramref name="fragment"/>.</summary>
    public string WaitFor(string fragment, TimeSpan? timeout = null) => WaitFor(l => l.Contains(fragment, StringComparison.Ordinal), timeout);

    /// <summary>Waits until the app has started <paramref name="frames"/> more frames.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            string id = (++m_Sync).ToString(CultureInfo.InvariantCulture);
            Send("sync " + id);
            WaitFor(l => l == "synced " + id);
        }
    }

    private void Flush() => XSync(m_Display, false);

    public void MoveTo(float x, float y)
    {
        int wx = (int)MathF.Round(x), wy = (int)MathF.Round(y);
        XTestFakeMotionEvent(m_Display, -1, Window.X + wx, Window.Y + wy, 0);
        Flush();
        // The display server can hand an event to the window some frames late: go on once the window has it.
        string at = FormattableString.Invariant($"pointer {wx} {wy} ");
        WaitForWindow(l => l.StartsWith(at, StringComparison.Ordinal));
        Frames(2);
    }

    private void PressLeft(bool down)
    {
        XTestFakeButtonEvent(m_Display, 1, down, 0);
        Flush();
        WaitForWindow(l => l.EndsWith(down ? " button down" : " button up", StringComparison.Ordinal));
    }

    private void WaitForWindow(Func<string, bool> seen)
    {
        for (int i = 0; i < 60 && !seen(Pointer()); i++) Frames(1);
    }

    /// <summary>A left click: move, press, release, each seen in its own frame.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        PressLeft(true);
        Frames(3);
        PressLeft(false);
        Frames(3);
    }

    /// <summary>A left click at once, where the pointer already is: press and release, each seen in its own frame.</summary>
    public void ClickHere()
    {
        PressLeft(true);
        Frames(1);
        PressLeft(false);
        Frames(1);
    }

    /// <summary>Wheel notches where the pointer is: positive away from the user (up), negative towards (down).</summary>
    public void Wheel(int notches)
    {
        uint button = notches > 0 ? 4u : 5u;
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(m_Display, button, true, 0);
            XTestFakeButtonEvent(m_Display, button, false, 0);
            Flush();
            Frames(2);
        }
        Frames(2);
    }

    /// <summary>A drag with the left button held, in a few steps.</summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 6)
    {
        MoveTo(x0, y0);
        PressLeft(true);
        Frames(3);
        for (int i = 1; i <= steps; i++) MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        PressLeft(false);
        Frames(3);
    }

    /// <summary>A key stroke by X key name ("Return", "Down", "Escape", "a", "BackSpace").</summary>
    public void Key(string keyName)
    {
        uint code = KeyCode(keyName);
        XTestFakeKeyEvent(m_Display, code, true, 0);
        Flush();
        Frames(3);
        XTestFakeKeyEvent(m_Display, code, false, 0);
        Flush();
        Frames(3);
    }

    /// <summary>A key stroke with a modifier held before and released after it ("Control_L", "z").</summary>
    public void Chord(string modifierName, string keyName)
    {
        uint modifier = KeyCode(modifierName), code = KeyCode(keyName);
        XTestFakeKeyEvent(m_Display, modifier, true, 0);
        Flush();
        Frames(2);
        XTestFakeKeyEvent(m_Display, code, true, 0);
        Flush();
        Frames(3);
        XTestFakeKeyEvent(m_Display, code, false, 0);
        Flush();
        Frames(2);
        XTestFakeKeyEvent(m_Display, modifier, false, 0);
        Flush();
        Frames(3);
    }

    /// <summary>Types letters, digits and spaces one stroke each.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            string name = c == ' ' ? "space" : c.ToString();
            bool upper = char.IsUpper(c);
            uint shift = KeyCode("Shift_L");
            if (upper) { XTestFakeKeyEvent(m_Display, shift, true, 0); Flush(); }
            uint code = KeyCode(name.ToLowerInvariant());
            XTestFakeKeyEvent(m_Display, code, true, 0);
            Flush();
            Frames(2);
            XTestFakeKeyEvent(m_Display, code, false, 0);
            if (upper) XTestFakeKeyEvent(m_Display, shift, false, 0);
            Flush();
            Frames(2);
        }
    }

    private uint KeyCode(string keyName)
    {
        var sym = XStringToKeysym(keyName);
        if (sym == 0) throw new ArgumentException($"No key named {keyName}.");
        uint code = XKeysymToKeycode(m_Display, sym);
        if (code == 0) throw new ArgumentException($"The display has no key for {keyName}.");
        return code;
    }

    /// <summary>The world rectangle (panel units) of the first shown element of that name, or null.</summary>
    public Engine.UI.UIRect? Probe(string name)
    {
        Send("probe " + name);
        var parts = WaitFor(l => l.StartsWith("probe " + name + " ", StringComparison.Ordinal)).Split(' ');
        if (parts[2] == "none") return null;
        float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        return new Engine.UI.UIRect(F(2), F(3), F(4), F(5));
    }

    /// <summary>The text of the first shown label of that name, or null.</summary>
    public string? Text(string name)
    {
        Send("text " + name);
        string line = WaitFor(l => l.StartsWith("text " + name + " ", StringComparison.Ordinal));
        string text = line[("text " + name + " ").Length..];
        return text == "none" ? null : text;
    }

    /// <summary>The window pixel where the live camera shows the first active object of that name, and that camera's scene.</summary>
    public (float X, float Y, string Scene)? Project(string name)
    {
        Send("project " + name);
        string line = WaitFor(l => l.StartsWith("project " + name + " ", StringComparison.Ordinal));
        var parts = line[("project " + name + " ").Length..].Split(' ');
        if (parts[0] == "none") return null;
        return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
    }

    /// <summary>Every shown text element as (name, text, inside a button).</summary>
    public IReadOnlyList<(string Name, string Text, bool InButton)> Labels()
    {
        Send("labels");
        string line = WaitFor(l => l == "labels" || l.StartsWith("labels ", StringComparison.Ordinal));
        if (line.Length <= "labels ".Length) return Array.Empty<(string, string, bool)>();
        return line["labels ".Length..].Split('|').Select(entry =>
        {
            bool inButton = entry.StartsWith('+');
            string rest = inButton ? entry[1..] : entry;
            int eq = rest.IndexOf('=', StringComparison.Ordinal);
            return (rest[..eq], rest[(eq + 1)..], inButton);
        }).ToList();
    }

    /// <summary>Sets the text of the first label of that name ("\n" in the text breaks the line).</summary>
    public void SetText(string name, string text)
    {
        Send($"settext {name} {text}");
        Assert.Equal($"settext {name} done", WaitFor(l => l.StartsWith($"settext {name} ", StringComparison.Ordinal)));
    }

    /// <summary>Asks the app to quit and answers its exit code.</summary>
    public int Quit()
    {
        try { Send("quit"); } catch (IOException) { }
        if (!m_Proc.WaitForExit(TimeSpan.FromSeconds(20))) m_Proc.Kill(entireProcessTree: true);
        m_Proc.WaitForExit();
        return m_Proc.ExitCode;
    }

    /// <summary>Where the window and the panel see the pointer, what is under it and what has the focus.</summary>
    public string Pointer()
    {
        Send("pointer");
        return WaitFor(l => l.StartsWith("pointer ", StringComparison.Ordinal));
    }

    /// <summary>Window pixels per panel unit (pages are laid out 1080 high).</summary>
    public float Scale => Window.Height / 1080f;

    /// <summary>The centre of an element in window pixels.</summary>
    public (float X, float Y) CentreOf(string name)
    {
        var r = Probe(name) ?? throw new Xunit.Sdk.XunitException($"No shown element named {name}.");
        return ((r.X + r.Width / 2) * Scale, (r.Y + r.Height / 2) * Scale);
    }

    public void ClickOn(string name)
    {
        var (x, y) = CentreOf(name);
        MoveTo(x, y);
        Pointer();
        Click(x, y);
    }

    /// <summary>Presses Ok on every popup shown now, one after another (a won level's reward popups), as a player does.</summary>
    public void PressOkOnPopups(int max = 10)
    {
        for (int i = 0; i < max && Probe("BU_Ok") is { Height: > 0 }; i++)
        {
            Frames(30);
            ClickOn("BU_Ok");
            Frames(40);
        }
    }

    /// <summary>Steps frames until <paramref name="ready"/> holds; fails with what did not happen and the app's last lines.</summary>
    public void WaitUntil(Func<bool> ready, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (ready()) return;
            Frames(2);
        }
        Assert.Fail($"{what}.\n{string.Join("\n", Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal)).TakeLast(40))}");
    }

    /// <summary>From the account menu to the main menu as a new guest, as a child does; retried while start-up settles.</summary>
    public void ToMainMenuAsGuest()
    {
        for (int attempt = 0; attempt < 3 && Probe("BU_Play") is not { Height: > 0 }; attempt++)
        {
            WaitUntil(() => Probe("BU_Guest") is { Height: > 0 } || Probe("BU_Play") is { Height: > 0 }, "the account menu did not come");
            Frames(40);
            if (Probe("BU_Guest") is { Height: > 0 }) ClickOn("BU_Guest");
            for (int i = 0; i < 300 && Probe("BU_Play") is not { Height: > 0 }; i++) Frames(2);
        }
        WaitUntil(() => Probe("BU_Play") is { Height: > 0 }, "the guest did not reach the main menu");
        Frames(60); // the menu's fade-in ends
    }

    /// <summary>A new guest on the main menu switches cheats on with the redeem page's code, so every card of the level select opens.</summary>
    public void CheatsOnAsGuest()
    {
        ToMainMenuAsGuest();
        ClickOn("BU_RedeemCode");
        WaitUntil(() => Probe("TF_Code") is { Height: > 0 }, "the redeem page did not open");
        Frames(30);
        ClickOn("TF_Code");
        Frames(4);
        Type("quarzelbimfotrun");
        Frames(4);
        ClickOn("BU_Submit");
        Frames(40);
        PressOkOnPopups();
        if (Probe("UIRedeemCode>BU_Close") is { Height: > 0 }) ClickOn("UIRedeemCode>BU_Close");
        WaitUntil(() => Probe("BU_Cheats") is { Height: > 0 }, "cheats did not come on");
        Frames(30);
    }

    /// <summary>The window's image as it is drawn now.</summary>
    public Image Shot()
    {
        string path = Path.Combine(m_Work.FullName, $"shot-{++m_Sync}.png");
        Send("shot " + path);
        WaitFor(l => l == "shot " + path);
        var bytes = File.ReadAllBytes(path);
        Assert.True(Png.TryDecode(bytes, out var image, out string error), $"The screenshot is not a readable PNG: {error}");
        return image!;
    }

    public void Dispose()
    {
        try
        {
            if (!m_Proc.HasExited)
            {
                try { Send("quit"); } catch (IOException) { }
                if (!m_Proc.WaitForExit(TimeSpan.FromSeconds(20))) m_Proc.Kill(entireProcessTree: true);
            }
            m_Proc.WaitForExit();
        }
        finally
        {
            m_Proc.Dispose();
            if (m_Display != IntPtr.Zero) XCloseDisplay(m_Display);
            try { m_Work.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The app's data directory (its save, preferences and analytics record).</summary>
    public string DataDirectory => Path.Combine(m_Work.FullName, "data", "nimbrel");

    /// <summary>Takes the keyboard focus away from every window (false) or gives it back to the one under the pointer.</summary>
    public void SetFocus(bool focused)
    {
        // None (0) or PointerRoot (1); revert to none; the current time.
        XSetInputFocus(m_Display, focused ? (IntPtr)1 : IntPtr.Zero, 0, 0);
        Flush();
        Frames(3);
    }

    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern ulong XStringToKeysym(string name);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
