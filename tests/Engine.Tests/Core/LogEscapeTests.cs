/*
 * Checks that logged text cannot pass for a separate entry in the log file, that refused writes do
 * not reach the caller, and that a new run preserves the previous log. Log is static, so its open
 * file and EchoToConsole are shared state: a test restores the echo in a finally block and closes
 * the file before reading it. LogCapture hears the same entries in the process, which lets tests
 * compare listeners with the disk.
 */
using AnimalPark.Engine;

namespace Engine.Tests.Core;

public class LogEscapeTests : IDisposable
{
    readonly TempFolder _folder = new("ap-log-");

    string Dir => _folder.Path;

    /// <summary>
    /// Closing comes first so that the file is not open when its folder is deleted. It runs even
    /// after a test has closed the log itself, so CloseFile has to accept a second call.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("name\n01:02:03.456 [E] forged", "name\\n01:02:03.456 [E] forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("bell\a esc\u001b[31m nul\0", "bell\\u0007 esc\\u001b[31m nul\\u0000")]
    [InlineData("sep\u2028par\u2029", "sep\\u2028par\\u2029")]
    [InlineData("tab\tand 中文 stay", "tab\tand 中文 stay")]
    public void Control_characters_in_a_logged_value_are_escaped_so_one_entry_stays_one_line(string value, string written)
    {
        Log.OpenFile(Dir);
        using var heard = new LogCapture();
        var echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try { Log.Error("address " + value); }
        finally { Log.EchoToConsole = echo; }
        // Ends the capture before the file is read; the using disposes it again later, and Lines
        // is still read in between.
        heard.Dispose();
        Log.CloseFile();
        var lines = File.ReadAllLines(Path.Combine(Dir, "log.txt"));
        // Other tests' background work may log meanwhile; this entry must be one whole line.
        var line = Assert.Single(lines, l => l.Contains("] address ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("01:02:03.456", StringComparison.Ordinal));
        Assert.EndsWith("[E] address " + written, line);
        // Listeners in the process get the message as the caller wrote it.
        Assert.Contains(heard.Lines, l => l.Text == "address " + value);
    }

    [Fact]
    public void An_exception_trace_keeps_its_lines_but_every_continuation_is_indented()
    {
        Log.OpenFile(Dir);
        var echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            try { throw new InvalidOperationException("bad\n00:00:00.000 [I] forged"); }
            catch (InvalidOperationException e) { Log.Exception(e, "context"); }
        }
        finally { Log.EchoToConsole = echo; }
        Log.CloseFile();
        var all = File.ReadAllLines(Path.Combine(Dir, "log.txt"));
        // Cuts out one entry: its header, let through by index 0, then the lines starting with a
        // space. A line logged by another test ends the run.
        var lines = all.SkipWhile(l => !l.Contains("[X] context:", StringComparison.Ordinal)).TakeWhile((l, i) => i == 0 || l.StartsWith(' ')).ToArray();
        // At least three lines: the header with the first message line, the indented second
        // message line and a stack frame.
        Assert.True(lines.Length >= 3, string.Join("\n", all));
        Assert.DoesNotContain(all, l => l.StartsWith("00:00:00.000", StringComparison.Ordinal));
        Assert.Contains("[X] context: System.InvalidOperationException: bad", lines[0]);
        Assert.Contains(lines, l => l == "    00:00:00.000 [I] forged");
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_log_file_the_disk_refuses_loses_its_lines_but_never_stops_the_caller()
    {
        // /dev/full refuses every write as a full disk does.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        var echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        using var heard = new LogCapture();
        try
        {
            Log.OpenPath("/dev/full");
            for (var i = 0; i < 3; i++) Log.Info("line on a full disk " + i);
            Log.Exception(new IOException("disk full"), "while full");
            // Listeners still hear every line.
            Assert.Equal(3, heard.Lines.Count(l => l.Text.StartsWith("line on a full disk", StringComparison.Ordinal)));

            // The next file gets the lines again.
            var path = Path.Combine(Dir, "log.txt");
            Log.OpenPath(path);
            Log.Info("after");
        }
        finally { Log.EchoToConsole = echo; }
        Log.CloseFile();
        // Single shows that lines refused by the full disk were dropped, not replayed into the
        // next file.
        Assert.EndsWith("[I] after", Assert.Single(File.ReadAllLines(Path.Combine(Dir, "log.txt"))));
    }

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_beside_its_own()
    {
        File.WriteAllText(Path.Combine(Dir, "log.txt"), "last run\n");
        var echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            Log.OpenFile(Dir);
            Log.Info("this run");
        }
        finally { Log.EchoToConsole = echo; }
        Log.CloseFile();
        // The earlier text is unchanged under the other name, and the new file starts with this
        // run's entry.
        Assert.Equal("last run\n", File.ReadAllText(Path.Combine(Dir, "log.prev.txt")));
        Assert.EndsWith("[I] this run", Assert.Single(File.ReadAllLines(Path.Combine(Dir, "log.txt"))));
    }
}
