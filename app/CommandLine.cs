/*
 * Turns the argument list into option values in one left-to-right pass, then checks the
 * combinations that no single option can judge. Failures are not thrown: the first one ends the
 * parse with Error set, and the other properties then hold only what was read up to that point.
 * Callers therefore test Error first, as Program.Start does before it looks at Help or runs
 * anything.
 */
using System.Globalization;

namespace Nimbrel.App;

/// <summary>The parsed command line.</summary>
internal sealed class CommandLine
{
    public string Scene { get; private set; } = Scenes.DefaultKey;
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero means --frames was not given, since Parse refuses 0 as a value; the checks after the
    /// loop rely on this.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? QrImage { get; private set; }
    public string OpenAddress { get; private set; } = "";
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Control { get; private set; }
    public bool Help { get; private set; }
    public string? Error { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and moves i past it, so the loop does
            // not read it as an option. An argument starting with "--" is refused: "--scene
            // --headless" sets Error and returns null, which leaves Scene unchanged.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                c.Error = $"Option {a} needs a value.";
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--scene":
                    if (Value() is { } s) c.Scene = s;
                    break;
                case "--qr-image":
                    if (Value() is { } q) c.QrImage = q;
                    break;
                case "--open":
                    if (Value() is { } url) c.OpenAddress = url;
                    break;
                case "--screenshot":
                    if (Value() is { } f) c.Screenshot = f;
                    break;
                case "--control": c.Control = true; break;
                case "--size":
                    if (Value() is { } size)
                    {
                        var wh = size.Split('x');
                        // NumberStyles.None allows digits only, so signs and spaces fail;
                        // "800x600" gives 800 and 600, while "800X600" stays one part and is
                        // refused.
                        if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                            c.Error = $"--size needs WIDTHxHEIGHT in pixels (64 to 8192), not '{size}'.";
                        else (c.Width, c.Height) = (w, h);
                    }
                    break;
                case "--frames":
                    if (Value() is { } n)
                    {
                        if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                            c.Error = $"--frames needs a positive whole number, not '{n}'.";
                        else c.Frames = frames;
                    }
                    break;
                default:
                    c.Error = $"Unknown option '{a}'.";
                    break;
            }
            if (c.Error != null) return c;
        }
        // These wait for the loop to end because options may come in any order. They apply beside
        // --help too: "--help --headless" ends in an error.
        if (c.Headless && c.Frames == 0) c.Error = "--headless needs --frames N.";
        else if (c.Screenshot != null && c.Frames == 0) c.Error = "--screenshot needs --frames N.";
        else if (c.Screenshot != null && c.Headless) c.Error = "--screenshot needs the window; leave out --headless.";
        return c;
    }
}
