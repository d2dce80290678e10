/*
 * Turns the command line into one settings object for the desktop program. Parse walks the
 * arguments once from left to right, checks each value as it reads it and stores it in a property;
 * the first argument it cannot accept ends the walk with a UsageException that says what was
 * wrong. Properties that no argument touches keep their initial values, so null or false means
 * that the option was not given. A rule that spans two options has to wait until the loop is over,
 * because options may come in any order.
 */
using System.Globalization;

namespace Orvanel.Desktop;

/// <summary>A command line that cannot be run; the message says why.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>The command line of the desktop program.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// The blank line before the closing quotes gives the text its final line break, which it needs
    /// because it is printed with Write. The defaults named here are typed by hand and must be
    /// changed together with the property initialisers below.
    /// </summary>
    public const string Usage = """
        Usage: Orvanel [options]

          --data-dir DIR       folder for saves, installed question banks and the log
                               (default: $ORVANEL_DATA_DIR, else the per-user data folder)
          --lang CODE          language of the game: en es fr it de pt ru hu ca ro pl nl th no
          --scene NAME         scene to open first: MainScene (the default), GameSceneGame,
                               FinishScene or Shop
          --size WxH           window size in pixels (default 540x960)
          --screenshot FILE    after --after seconds of play, save a PNG of the window to FILE and quit
          --after SECONDS      seconds of play before the screenshot (default 2)
          --help               show this text

        For scripted screenshots:
          --seed N             seed the game's random draws
          --press KEY@SECONDS  press a key (Space, Enter, 1...) after that many seconds of play; repeatable
          --board              open the game scene on its luck board
          --measure            print start-up times and frame costs (update, drawing, allocations,
                               frames drawn and skipped) at the end
          --first-frame        quit as soon as the first frame is on screen

        In the game: mouse, 1-4 to answer, Space, Enter, Escape to go back, F11 or Alt+Enter for
        full screen, F12 for a screenshot.

        Exit codes: 0 done, 1 the game stopped on an error or no window could be opened,
        2 a bad command line, 3 the data folder cannot be used, 4 a bad configuration value.

        """;

    public string? DataDir { get; private set; }
    public string? Language { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Seconds of play, from 0 to 3600. Parse refuses --after without --screenshot, so without a
    /// screenshot this stays at 2.
    /// </summary>
    public float After { get; private set; } = 2f;
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Help { get; private set; }
    /// <summary>Opens a page of sample lines in every script the game uses, to check the text drawing.</summary>
    public bool TextSample { get; private set; }
    /// <summary>
    /// Null when no --seed was given, which leaves 0 usable as a real seed.
    /// </summary>
    public int? Seed { get; private set; }
    public bool ShowBoard { get; private set; }
    public bool Measure { get; private set; }
    /// <summary>
    /// True even when --size repeats the default 540x960, which Width and Height alone could not
    /// show.
    /// </summary>
    public bool SizeGiven { get; private set; }
    /// <summary>Writes the game's icon as a PNG and quits (for packaging).</summary>
    public string? WriteIcon { get; private set; }
    /// <summary>Quits once the first frame is on screen, saying so on stdout (start-up timing).</summary>
    public bool FirstFrame { get; private set; }
    /// <summary>
    /// In command-line order, not sorted by time: "--press 1@5 --press Space@2" gives D1 at 5, then
    /// Space at 2.
    /// </summary>
    public List<(Orvanel.Engine.Key Key, float At)> Presses { get; } = new();

    /// <summary>
    /// An empty list gives the defaults. When an option is repeated the last one wins, except
    /// --press, which adds to the list. --help does not stop the walk, so a bad argument beside it
    /// still throws.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // After has a default, so its value cannot tell whether the option was typed: "--after 2"
        // must count as given.
        bool afterGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign, so "--data-dir=a=b" gives the value "a=b". The test
            // eq > 2 asks for at least one character of name; "--=x" stays whole and ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Captures the loop's i, so taking a separate argument also moves the loop past it.
            // Call it once per option: a second call would take one more argument.
            string Value()
            {
                if (inline != null) return inline;
                // Two dashes mark the next option, so "--lang --board" reports a missing value,
                // while "--seed -5" passes. A value that itself begins with two dashes needs the =
                // form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value.");
                return args[++i];
            }
            switch (name)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--data-dir":
                    o.DataDir = NonEmpty(name, Value());
                    break;
                case "--lang":
                {
                    var v = NonEmpty(name, Value()).Trim().ToLowerInvariant();
                    if (Array.IndexOf(Idioma.AllCodes, v) < 0)
                        throw new UsageException($"--lang wants one of {string.Join(" ", Idioma.AllCodes)}, not \"{v}\".");
                    o.Language = v;
                    break;
                }
                case "--scene":
                {
                    var v = NonEmpty(name, Value()).Trim();
                    // Find returns the entry of Scenes and not the typed text, so the name is
                    // stored in the game's own spelling whatever case was used. No match gives
                    // null, which becomes the error.
                    o.Scene = Array.Find(Scenes, s => string.Equals(s, v, StringComparison.OrdinalIgnoreCase))
                        ?? throw new UsageException($"--scene wants one of {string.Join(", ", Scenes)}, not \"{v}\".");
                    break;
                }
                case "--screenshot":
                    o.Screenshot = NonEmpty(name, Value());
                    break;
                case "--after":
                {
                    var v = Value();
                    // The invariant culture reads 2.5 with a point on every system. NaN parses as
                    // a float and is neither below 0 nor above 3600, so the range test alone would
                    // let it in; IsFinite stops it.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 3600)
                        throw new UsageException($"--after wants a number of seconds from 0 to 3600, not \"{v}\".");
                    o.After = s;
                    afterGiven = true;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v.ToLowerInvariant().Split('x');
                    // NumberStyles.None takes digits only, so signs and spaces are refused.
                    // "540X960" passes through the lower-casing, and "540x960x2" fails because it
                    // splits into three parts.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 90 || h < 160 || w > 16384 || h > 16384)
                        throw new UsageException($"--size wants WIDTHxHEIGHT such as 540x960 (at least 90x160), not \"{v}\".");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                }
                case "--text-sample":
                    o.TextSample = true;
                    break;
                case "--board":
                    o.ShowBoard = true;
                    break;
                case "--measure":
                    o.Measure = true;
                    break;
                case "--write-icon":
                    o.WriteIcon = NonEmpty(name, Value());
                    break;
                case "--first-frame":
                    o.FirstFrame = true;
                    break;
                case "--seed":
                {
                    var v = Value();
                    // A sign is allowed; a number outside the range of int, such as 3000000000,
                    // fails to parse and gets the same error as text.
                    o.Seed = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed
                        : throw new UsageException($"--seed wants a whole number, not \"{v}\".");
                    break;
                }
                case "--press":
                {
                    var v = Value();
                    int at = v.LastIndexOf('@');
                    if (at <= 0 || !TryKey(v[..at], out var key)
                        || !float.TryParse(v[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var when)
                        || !float.IsFinite(when) || when < 0)
                        throw new UsageException($"--press wants KEY@SECONDS such as Space@3.5, not \"{v}\".");
                    o.Presses.Add((key, when));
                    break;
                }
                default:
                    // For an option only the name is shown, without the value after an equals
                    // sign; any other argument is quoted whole.
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option {name}." : $"unexpected argument \"{arg}\".");
            }
        }
        if (afterGiven && o.Screenshot == null) throw new UsageException("--after goes with --screenshot.");
        return o;
    }

    /// <summary>The scenes --scene can open, as the game names them.</summary>
    public static readonly string[] Scenes =
        [SceneCatalog.MainScene, SceneCatalog.GameScene, SceneCatalog.FinishScene, SceneCatalog.ShopScene];

    // A key by name, any case ("space", "F12"), or a digit for the digit keys ("1" is D1).
    static bool TryKey(string text, out Orvanel.Engine.Key key)
    {
        key = Orvanel.Engine.Key.None;
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            // Relies on D0 to D9 being consecutive in Key: '7' - '0' is 7, which gives D7.
            key = Orvanel.Engine.Key.D0 + (text[0] - '0');
            return true;
        }
        // Names only: a number would parse as a key past the end of the key table.
        return text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, true, out key)
               && key is not (Orvanel.Engine.Key.None or Orvanel.Engine.Key.Count);
    }

    /// <summary>
    /// Catches "--data-dir=" and blank quoted text, which Value() accepts because an argument is
    /// there. The value is returned untrimmed.
    /// </summary>
    static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{name} needs a value.") : v;
}
