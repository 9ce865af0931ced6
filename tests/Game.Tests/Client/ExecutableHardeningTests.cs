/*
 * Starts the game as a separate process and checks what can be seen from outside: exit codes,
 * printed text, and what is left in the data folder. The command-line parser is also called
 * directly, which tests many wrong combinations without starting a process. The tests that start
 * the game give it a fresh temporary folder, so no state passes from one test to another. The
 * signal test goes further: it waits until the game is running its frames, sends a signal, waits
 * for the exit, and then opens the saved preferences itself.
 */
using System.Diagnostics;
using AnimalPark;
using AnimalPark.Engine;
using VeyPlugin.Security;

using Game.Tests;

namespace ClientTests;

/// <summary>The real executable: its command line, an unusable data folder, and quitting on signals.</summary>
public class ExecutableHardeningTests
{
    static ProcessStartInfo Start(string dataDir, params string[] args) => GameProcess.StartInfo(dataDir, args);

    static Task<(int code, string output)> Run(string dataDir, params string[] args) => GameProcess.RunAsync(dataDir, args);

    static TempFolder TempDir() => new("ap-exe-hard-");

    /// <summary>
    /// Besides missing and malformed values, the rows cover rules between options: --screenshot is
    /// refused with --headless even when --frames is given, and refused without --frames. The .png
    /// and folder rows hold only the end of their message, because the part before it depends on
    /// the path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number above 0, not 'abc'")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, not '0'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number above 0, not '-3'")]
    [InlineData(new[] { "--frames" }, "--frames needs a number of frames")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "shot.png" }, "--screenshot needs a window, so it cannot work with --headless")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N to know which frame to save")]
    [InlineData(new[] { "--frames", "2", "--screenshot", "shot.bmp" }, "does not end in .png")]
    [InlineData(new[] { "--frames", "2", "--screenshot", "no/such/folder/shot.png" }, "does not exist")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    public void A_wrong_command_line_says_what_is_wrong(string[] args, string error)
    {
        // A refused command line gives null, and the reason comes back through the out parameter.
        Assert.Null(CommandLine.Parse(args, out var said));
        Assert.Contains(error, said);
    }

    [Fact]
    public void A_right_command_line_gives_its_options()
    {
        using var dir = TempDir();
        var shot = System.IO.Path.Combine(dir.Path, "s.png");
        var line = CommandLine.Parse(["--frames", "7", "--screenshot", shot], out var error);
        Assert.Null(error);
        // Compares by value, so this also checks that options not given on the command line keep
        // their defaults.
        Assert.Equal(new CommandLine { Frames = 7, Screenshot = shot }, line);
        Assert.Equal(new CommandLine { Headless = true }, CommandLine.Parse(["--headless"], out _));
        // Arguments are read from left to right. Here the bad --frames value is met before -h and
        // ends the parsing with null; in the next line -h comes first, so the same bad value does
        // no harm.
        Assert.True(CommandLine.Parse(["--frames", "x", "-h"], out _) is null, "an earlier error wins");
        Assert.True(CommandLine.Parse(["-h", "--frames", "x"], out _)!.Help);
        // The screenshot's folder is never made on the way.
        Assert.Null(CommandLine.Parse(["--frames", "2", "--screenshot", System.IO.Path.Combine(dir.Path, "new", "s.png")], out _));
        Assert.False(Directory.Exists(System.IO.Path.Combine(dir.Path, "new")));
    }

    [Fact]
    public async Task Help_prints_the_options_and_a_bad_value_exits_with_two()
    {
        using var dir = TempDir();
        var (code, output) = await Run(dir.Path, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--frames N", output);
        Assert.Contains("--screenshot FILE", output);
        // This text is logged when the client starts its initialization, so its absence shows that
        // --help ended before the game came up.
        Assert.DoesNotContain("客户端开始初始化", output);

        (code, output) = await Run(dir.Path, "--headless", "--frames", "abc");
        Assert.Equal(Program.UsageError, code);
        Assert.Contains("--frames needs a whole number above 0, not 'abc'", output);
        Assert.Contains("--help", output);

        (code, output) = await Run(dir.Path, "--headless", "--frames", "2", "--screenshot", System.IO.Path.Combine(dir.Path, "x.png"));
        Assert.Equal(Program.UsageError, code);
        Assert.Contains("cannot work with --headless", output);
        // The three runs above shared this folder, so an empty one shows that neither the help nor
        // a refused command line writes anything into it.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file inside")]
    public async Task A_data_folder_that_is_a_file_stops_with_a_message_naming_it(string how)
    {
        using var dir = TempDir();
        var file = System.IO.Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(file, "x");
        // In the first case the data folder's path is itself a file. In the second, its parent is
        // a file, so the folder cannot be created either.
        var data = how == "file" ? file : System.IO.Path.Combine(file, "data");
        var (code, output) = await Run(data, "--headless", "--frames", "2");
        Assert.Equal(1, code);
        // The message has to name the path that was asked for, which in the second case is the one
        // below the file and not the file itself.
        Assert.Contains($"the data folder {(how == "file" ? file : data)} cannot be used", output);
        if (how == "file") Assert.Contains("it is a file, not a folder", output);
        Assert.Contains("ANIMALPARK_DATA_DIR", output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the signals that the
    /// game does handle are sent through libc. The result is 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    /// <summary>
    /// Ends the game when an assertion fails midway; otherwise it would go on for its huge number
    /// of frames. Declared after the process, it is disposed before it, while the handle can still
    /// be used. The exception is swallowed because the process may exit between the check and the
    /// kill.
    /// </summary>
    sealed class KillOnDispose(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
    }

    [Fact]
    public async Task Sigterm_sigint_and_sighup_each_save_the_state_the_game_had()
    {
        using var dir = TempDir();
        var prefs = System.IO.Path.Combine(dir.Path, "prefs.json");
        string? udid = null;
        // The rounds share one data folder, so the second and third start from the state that the
        // previous one saved.
        foreach (var signal in new[] { "TERM", "INT", "HUP" })
        {
            // A process started in the background inherits Ctrl+C as ignored; the game, started by a user, would
            // get it, so the signal's default comes back first (env then runs the game in its own place).
            var psi = Start(dir.Path, "--headless", "--frames", "100000000");
            // Both inserts go to position 0, so they end up in reverse order: env
            // --default-signal=INT,HUP, then the game, then its own arguments.
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.ArgumentList.Insert(0, "--default-signal=INT,HUP");
            psi.FileName = "env";
            using var p = Process.Start(psi)!;
            using var stop = new KillOnDispose(p);
            var lines = new List<string>();
            // Never run the test on the output reader: waiting for the end of the output there would never end.
            var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                // Frame 30 shows that start-up is over and the main loop is running, so the signal
                // meets a game with state to save.
                if (e.Data.EndsWith("] frame 30", StringComparison.Ordinal)) running.TrySetResult();
            };
            p.BeginOutputReadLine();
            // Read alongside standard output, because a full error pipe would block the game.
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(await Task.WhenAny(running.Task, Task.Delay(20_000)) == running.Task, "the game did not run: " + string.Join("\n", lines.TakeLast(5)));
            // The process id is still the right one, since env replaces itself with the game. 15,
            // 2 and 1 are the numbers of SIGTERM, SIGINT and SIGHUP.
            Assert.Equal(0, Kill(p.Id, signal switch { "TERM" => 15, "INT" => 2, _ => 1 }));
            Assert.True(p.WaitForExit(20_000), $"SIG{signal} did not end the game: " + string.Join("\n", lines.TakeLast(5)));
            // The call with a timeout can return before the last output lines were handled; the
            // one without waits for them too.
            p.WaitForExit();
            var errors = await stderr;
            string output;
            lock (lines) output = string.Join("\n", lines) + errors;

            Assert.Equal(0, p.ExitCode);
            Assert.Contains($"SIG{signal} received: saving and quitting", output);
            // Opened only after the game has ended, so it reads what the quit path left on disk.
            var store = new PrefsStore(prefs);
            Assert.False(store.LoadFailed);
            // The device id worked out at start, the same in both runs, and the time stamp the quit path wrote.
            var id = store.GetString(MD5Util.GetMD5("UDID"));
            Assert.NotEqual("", id);
            if (udid is not null) Assert.Equal(udid, id);
            udid = id;
            // Written by the quit path only (headless, its clock follows the frames, so its value says little).
            Assert.True(long.TryParse(store.GetString("VEY_ALIVE"), out _), output);
        }
    }
}
