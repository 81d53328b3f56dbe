using System.Collections.Concurrent;
using Engine.UI;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A line protocol on the process's standard streams that lets a driver (the window tests) wait for frames and take
/// screenshots while it sends real pointer and key events to the window through the display server:
/// "sync ID" answers "synced ID" at the start of the next frame, before the devices are sampled; "window" answers
/// "window X Y W H" (the window's place on the screen and its size); "pointer" answers where the window and the panel see the pointer, what is under it, the focus and the left button; "text NAME" answers "text NAME TEXT" (a shown label's text); "shot PATH" writes the image of the frame
/// being drawn and answers "shot PATH"; "probe NAME" answers "probe NAME X Y W H" with the world rectangle (panel
/// units) of the first UI element of that name, or "probe NAME none"; "project NAME" answers "project NAME X Y SCENE" with
/// the window pixel (top left origin) where the live camera shows the first active object of that name and the scene
/// of that camera, or "project NAME none"; "labels" and "settext NAME TEXT" list the shown texts and set one; "quit"
/// ends the run after the frame.
/// </summary>
internal sealed class HostControl : IDisposable
{
    private readonly TextWriter m_Out;
    private readonly ConcurrentQueue<string> m_Lines = new();
    private readonly Thread m_Reader;
    private string? m_ShotPath;

    public HostControl(TextReader input, TextWriter output)
    {
        m_Out = output;
        m_Reader = new Thread(() =>
        {
            try
            {
                for (string? line = input.ReadLine(); line != null; line = input.ReadLine()) m_Lines.Enqueue(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            m_Lines.Enqueue("quit");
        }) { IsBackground = true, Name = "host control" };
        m_Reader.Start();
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Answers what came in since the last frame; runs at the start of a frame.</summary>
    public void BeforeFrame()
    {
        while (m_Lines.TryDequeue(out var line))
        {
            string[] parts = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "sync": Answer("synced " + arg); break;
                case "window":
                    var p = GetWindowPosition();
                    Answer($"window {(int)p.X} {(int)p.Y} {GetScreenWidth()} {GetScreenHeight()}");
                    break;
                case "shot": m_ShotPath = arg; break;
                case "probe": Answer(Probe(arg)); break;
                case "text": Answer(Text(arg)); break;
                case "project": Answer(Project(arg)); break;
                case "labels": Answer(Labels()); break;
                case "settext": Answer(SetText(arg)); break;
                case "pointer":
                    var panel = UIPanel.Instance;
                    var mouse = GetMousePosition();
                    Answer(FormattableString.Invariant(
                        $"pointer {mouse.X:0.#} {mouse.Y:0.#} panel {panel.PointerPosition.X:0.#} {panel.PointerPosition.Y:0.#} over {panel.Pick(panel.PointerPosition)?.ToString() ?? "nothing"} focus {panel.FocusedElement?.ToString() ?? "nothing"} button {(IsMouseButtonDown(Raylib_cs.MouseButton.Left) ? "down" : "up")}"));
                    break;
                case "quit": QuitRequested = true; break;
                default: Answer("unknown " + parts[0]); break;
            }
        }
    }

    private static string Probe(string name)
    {
        var panel = UIPanel.Instance;
        panel.Layout();
        var e = Find(name);
        if (e == null || !e.IsDisplayedInHierarchy) return $"probe {name} none";
        var r = e.WorldBound;
        return FormattableString.Invariant($"probe {name} {r.X:0.##} {r.Y:0.##} {r.Width:0.##} {r.Height:0.##}");
    }

    /// <summary>
    /// "A>B" names the first B inside the first A; "B@2" the second B (in tree order) where a list holds several.
    /// </summary>
    private static VisualElement? Find(string name)
    {
        VisualElement? e = UIPanel.Instance.Root;
        foreach (string part in name.Split('>'))
        {
            if (e == null) return null;
            int at = part.LastIndexOf('@');
            if (at > 0 && int.TryParse(part[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1)
            {
                var all = e.Query(part[..at]);
                e = n <= all.Count ? all[n - 1] : null;
            }
            else e = e.Q(part);
        }
        return e;
    }

    private static string Project(string name)
    {
        var camera = Rendering.Camera.Main;
        var go = Runtime.GameObject.Find(name);
        if (camera == null || go == null) return $"project {name} none";
        var p = camera.WorldToScreenPoint(go.Transform.Position);
        return FormattableString.Invariant($"project {name} {p.X:0.#} {camera.PixelHeight - p.Y:0.#} {camera.GameObject.Scene?.Name ?? "none"}");
    }

    private static string Text(string name)
    {
        var e = Find(name);
        return e is TextElement { IsDisplayedInHierarchy: true } t ? $"text {name} {t.Text.Replace('\n', ' ')}" : $"text {name} none";
    }

    /// <summary>"labels NAME=TEXT|NAME=TEXT..." for every shown text element, a "+" before those inside a button.</summary>
    private static string Labels()
    {
        var sb = new System.Text.StringBuilder("labels");
        foreach (var e in UIPanel.Instance.Root.Descendants())
        {
            if (e is not TextElement t || e is Button || !e.IsDisplayedInHierarchy) continue;
            sb.Append(sb.Length == 6 ? " " : "|");
            if (e.GetFirstAncestorOfType<Button>() != null) sb.Append('+');
            sb.Append(e.Name).Append('=').Append(t.Text.Replace('\n', ' ').Replace('|', '/'));
        }
        return sb.ToString();
    }

    /// <summary>"settext NAME TEXT" puts TEXT ("\n" for a line break) into the first such label: labels of any length.</summary>
    private static string SetText(string arg)
    {
        string[] parts = arg.Split(' ', 2);
        if (Find(parts[0]) is not TextElement t) return $"settext {parts[0]} none";
        t.Text = parts.Length > 1 ? parts[1].Replace("\\n", "\n", StringComparison.Ordinal) : "";
        return $"settext {parts[0]} done";
    }

    /// <summary>The path to write this frame's image to, once; null when none was asked for.</summary>
    public string? TakeShotRequest()
    {
        var path = m_ShotPath;
        m_ShotPath = null;
        return path;
    }

    public void Answer(string line)
    {
        lock (m_Out)
        {
            m_Out.WriteLine(line);
            m_Out.Flush();
        }
    }

    public void Dispose() { }
}
