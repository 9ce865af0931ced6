/*
 * Turns the argument list into an immutable set of options, or into null and one error message.
 * Parse walks the arguments once from left to right and copies the record for each option it
 * accepts. Rules that span several options are checked after that walk, so the order of the
 * options does not affect them. Each rejection goes through Fail, and the disk is consulted only
 * when a screenshot is asked for.
 */
using System.Globalization;

namespace AnimalPark;

/// <summary>The executable's options, checked before anything starts.</summary>
public sealed record CommandLine
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before stopping; null runs until the window closes (headless: 3).</summary>
    public int? Frames { get; init; }
    /// <summary>Full path of the PNG the last frame is saved to.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Open the example screens of the screen stack, the pool and the grid list instead of the game.</summary>
    public bool Examples { get; init; }

    /// <summary>
    /// Written by hand, not built from the switch in Parse: a new option needs a line here and a
    /// case there. The headless default of 3 is applied by Program.Main; Frames itself stays null.
    /// </summary>
    public const string Usage = """
        usage: AnimalPark [options]
          --headless           run without a window (also what happens when no display is found)
          --frames N           stop after N frames (N a whole number above 0; headless default 3)
          --screenshot FILE    save frame N (with --frames N) as a PNG; needs a window, and FILE's folder must exist
          --examples           open the example screens of the screen stack, the pool and the grid list instead of the game
          --help, -h           print these options and exit
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    // Drops what was read so far and skips the rest: "--help --bogus" gives help,
                    // while "--bogus --help" fails on the first argument.
                    return new CommandLine { Help = true };
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--examples":
                    result = result with { Examples = true };
                    break;
                case "--frames":
                    if (i + 1 >= args.Count) return Fail(out error, "--frames needs a number of frames");
                    // Moving i on keeps the value from being read as an option of its own.
                    var text = args[++i];
                    // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" fail, as does
                    // 2147483648, which overflows an int. "0" parses and is caught by n < 1.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number above 0, not '{text}'");
                    result = result with { Frames = n };
                    break;
                case "--screenshot":
                    // The next argument is taken whatever it looks like: "--screenshot --headless
                    // --frames 5" reads "--headless" as the file name and is rejected below for
                    // not ending in .png.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0) return Fail(out error, "--screenshot needs a file name");
                    result = result with { Screenshot = args[++i] };
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        if (result.Screenshot is { } shot)
        {
            if (result.Headless) return Fail(out error, "--screenshot needs a window, so it cannot work with --headless");
            if (result.Frames is null) return Fail(out error, "--screenshot needs --frames N to know which frame to save");
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, $"--screenshot saves a PNG: '{shot}' does not end in .png");
            string full;
            try { full = Path.GetFullPath(shot); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return Fail(out error, $"--screenshot: '{shot}' is not a usable path");
            }
            // Checked now so that a missing folder is reported before any frame runs, not when
            // frame N is saved.
            var folder = Path.GetDirectoryName(full);
            if (folder is null || !Directory.Exists(folder)) return Fail(out error, $"--screenshot: the folder {folder} does not exist");
            if (Directory.Exists(full)) return Fail(out error, $"--screenshot: {full} is a folder");
            result = result with { Screenshot = full };
        }
        return result;
    }

    static CommandLine? Fail(out string? error, string text)
    {
        error = text;
        return null;
    }
}
