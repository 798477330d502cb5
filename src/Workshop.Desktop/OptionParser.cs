/*
 * Turns the argument list into an Options object, or throws an OptionException that GameRunner
 * logs before it exits with the bad-usage status. Parse walks the list once; an option with a
 * value takes the next argument through the local function Value, and small converters check and
 * convert the text. Only the form of a value is judged here: whether a named scene or script
 * exists is found out later, when the session is set up.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Desktop;

/// <summary>A command line that cannot be run; the message names the option and what was wrong.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>Reads the executable's command line. Names are stable: end-to-end tests use them.</summary>
public static class OptionParser
{
    /// <summary>
    /// GameRunner prints this for --help. Nothing ties it to the switch in Parse or to the ExitCode
    /// constants, so a changed option or status has to be changed here by hand too.
    /// </summary>
    public const string Usage = """
        Usage: Workshop.Desktop [options]

          --headless                 no window and no sound device; the game clock still runs at real speed
          --fast                     with --headless: frames as fast as possible, game time stepped by the fixed frame
          --data-dir DIR             preferences, log and caches below DIR instead of the user's directories
          --scene NAME               start that scene on its own
          --script FILE              drive the session from an automation script
          --quit-after SECONDS       end after that much game time
          --screen WxH               the screen size in pixels (the window's, or the simulated one)
          --device-language NAME     the device language by its platform name (English, Swedish, ...)
          --seed N                   the random seed
          --log FILE                 also write the log to FILE
          --dump-scene SECONDS:FILE  at that game time, write the live scene graph as JSON
          --screenshot SECONDS:FILE  with a window: save the frame at that time as PNG; may repeat
          --dev                      a development build's behaviour (the debug-build flag reads true)
          --touch-device             behave as on a touch device: the number pad is offered and the pointer hidden
          --fullscreen, --windowed   open fullscreen or in a window, whatever was remembered from last time
          --mute                     no sound this session (no sound device is opened)
          --version                  the game's version
          --print-play-script SCENE  print the play script an invention's description gives, and run nothing;
                                     for Boot, the whole game: every invention from the menu, to the bonus page
          --help                     this text

        Environment: WORKSHOP_ASSETS=DIR takes the game's assets from DIR instead of the folder beside the program.

        Exit status: 0 clean run, 1 failed script expectation, unhandled error or the game already running
        on the data directory, 2 bad options or script.
        """;

    /// <summary>
    /// A repeated option overwrites its earlier value, except --log, --dump-scene and --screenshot,
    /// which collect. The whole line is read even after --help or --version, so a bad option beside
    /// them is still an error.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                // A following option is not swallowed as a value: "--scene --fast" reports that
                // --scene lacks one. A single dash passes, which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{name}: expected a value");
                // Advances the loop's own index, so the value is not read again as an option name.
                return args[++i];
            }
            switch (name)
            {
                case "--headless": o.Headless = true; break;
                case "--fast": o.Fast = true; break;
                case "--dev": o.Dev = true; break;
                case "--touch-device": o.TouchDevice = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--windowed": o.Fullscreen = false; break;
                case "--mute": o.Mute = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--quit-after": o.QuitAfter = Seconds(name, Value()); break;
                case "--screen": o.Screen = ScreenSize(name, Value()); break;
                case "--device-language": o.DeviceLanguage = Language(name, Value()); break;
                case "--seed": o.Seed = Seed(name, Value()); break;
                case "--log": o.LogFiles.Add(Value()); break;
                case "--dump-scene": o.SceneDumps.Add(Timed(name, Value())); break;
                case "--screenshot": o.Screenshots.Add(Timed(name, Value())); break;
                case "--print-play-script": o.PrintPlayScript = Value(); break;
                default: throw new OptionException($"unknown option \"{name}\"");
            }
        }
        // Checked on the whole list because the switch alone would let the later of the two win.
        // Value refuses texts that start with two dashes, so a match here is a real option and not
        // another option's value.
        if (args.Contains("--fullscreen") && args.Contains("--windowed"))
            throw new OptionException("--fullscreen and --windowed: choose one");
        return o;
    }

    /// <summary>
    /// Accepts a decimal point or an exponent whatever the system's language: "1.5" or "2e1" (20),
    /// but not "1,5". NaN fails the comparison with 0, and IsFinite turns away infinity.
    /// </summary>
    private static double Seconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new OptionException($"{option}: expected seconds (a number of 0 or more), found \"{text}\"");

    private static Vector2 ScreenSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail, as does a third part:
        // "1280x720" gives (1280, 720), "1280x720x2" is refused. A zero width or height is refused
        // as well.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            return new Vector2(w, h);
        throw new OptionException($"{option}: expected WIDTHxHEIGHT in pixels such as 1280x720, found \"{text}\"");
    }

    /// <summary>
    /// Names must match in case: "english" is refused. Enum.TryParse also takes numbers, even ones
    /// no member has, so IsDefined rejects undefined values and the int check rejects a number that
    /// happens to belong to a member.
    /// </summary>
    private static string Language(string option, string text) =>
        Enum.TryParse<SystemLanguage>(text, ignoreCase: false, out var lang) && Enum.IsDefined(lang) && !int.TryParse(text, out _)
            ? lang.ToString()
            : throw new OptionException($"{option}: expected a language name such as English, Swedish or Japanese, found \"{text}\"");

    /// <summary>
    /// Negative seeds are allowed; a number outside the range of int is refused like any other bad
    /// text.
    /// </summary>
    private static int Seed(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionException($"{option}: expected a whole number, found \"{text}\"");

    // The file may hold a colon itself (a Windows drive), so the seconds end at the first one.
    private static TimedFile Timed(string option, string text)
    {
        var colon = text.IndexOf(':');
        // An index of -1 means no colon and 0 means no seconds before it; a colon in last place
        // leaves no file name.
        if (colon <= 0 || colon == text.Length - 1)
            throw new OptionException($"{option}: expected SECONDS:FILE, found \"{text}\"");
        // "2.5:C:\shot.png" becomes 2.5 seconds and the file "C:\shot.png". Bad seconds throw from
        // Seconds, under the same option name.
        return new TimedFile(Seconds(option, text[..colon]), text[(colon + 1)..]);
    }
}
