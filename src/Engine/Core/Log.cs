using System.Text;

namespace AnimalPark.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>The engine log: UTF-8 console and a log file in the data folder. Thread-safe.</summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly UTF8Encoding Utf8 = new(false);
    // Unbuffered: a write the disk refuses leaves nothing behind to fail again, and the next line goes to the same place.
    static FileStream? _file;
    static bool _consoleReady;
    // Lines the file (or the console) refused since the last one it took; while above 0 the failure has been reported.
    static int _fileLost, _consoleLost;

    /// <summary>Extra listeners (tests capture lines here); they get each message as it was written, unescaped.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Minimum level that reaches the console; the file and listeners get everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());
    public static void Exception(Exception ex, string context) => Write(LogLevel.Exception, context + ": " + ex);

    /// <summary>Opens (replacing) the log file; the previous run's file is kept as "log.prev.txt".</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            var path = Path.Combine(folder, "log.txt");
            try
            {
                DataPaths.CreateFolder(folder);
                // Renamed, not copied: on a full disk a copy fails, and with it this run's log.
                if (File.Exists(path))
                {
                    var prev = Path.Combine(folder, "log.prev.txt");
                    File.Move(path, prev, true);
                    DataPaths.MakeOwnerOnly(prev);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("last run's log not kept: " + e.Message);
            }
            OpenPath(path);
        }
    }

    /// <summary>Writes the log to this file from now on (emptied first).</summary>
    internal static void OpenPath(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                _file = null;
                var options = DataPaths.OwnerOnly(FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                options.BufferSize = 0;
                _file = new FileStream(path, options);
                // An older file keeps its mode when it is emptied.
                DataPaths.MakeOwnerOnly(path);
                _fileLost = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("log file unavailable: " + e.Message);
                _file = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>
    /// One log entry is one line: control characters in a message are written as escapes ("\n", "\u001b"), so a
    /// logged value cannot forge a line of its own. An exception's trace keeps its lines, each continuation
    /// indented, so every entry still starts with its time.
    /// </summary>
    internal static string Escape(string message, bool keepLines)
    {
        var clean = true;
        foreach (var c in message)
            if (Unsafe(c)) { clean = false; break; }
        if (clean) return message;
        var sb = new StringBuilder(message.Length + 16);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (!Unsafe(c)) { sb.Append(c); continue; }
            if (keepLines && c == '\n') { sb.Append("\n    "); continue; }
            if (keepLines && c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') continue;
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return sb.ToString();
    }

    // Tabs are harmless; the Unicode line and paragraph separators break lines in some viewers.
    static bool Unsafe(char c) => (char.IsControl(c) && c != '\t') || c is '\u2028' or '\u2029';

    static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", LogLevel.Error => "E", _ => "X" };
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {Escape(message, keepLines: level == LogLevel.Exception)}";
        lock (Gate)
        {
            if (EchoToConsole && level >= ConsoleLevel)
            {
                if (!_consoleReady)
                {
                    try { Console.OutputEncoding = Encoding.UTF8; } catch (IOException) { }
                    _consoleReady = true;
                }
                try
                {
                    (level >= LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
                    _consoleLost = 0;
                }
                // Output sent to a file on a full disk: the line is lost, the game goes on.
                catch (IOException) { _consoleLost++; }
            }
            if (_file is { } file)
            {
                try
                {
                    if (_fileLost > 0) file.Write(Utf8.GetBytes($"{DateTime.Now:HH:mm:ss.fff} [W] {_fileLost} log lines could not be written{Environment.NewLine}"));
                    _fileLost = 0;
                    file.Write(Utf8.GetBytes(line + Environment.NewLine));
                }
                catch (IOException e)
                {
                    // A full disk must not stop the game for its log; said once until the file takes lines again.
                    if (_fileLost++ == 0 && _consoleLost == 0)
                    {
                        try { Console.Error.WriteLine("log file not written: " + e.Message); }
                        catch (IOException) { }
                    }
                }
            }
        }
        Written?.Invoke(level, message);
    }
}
