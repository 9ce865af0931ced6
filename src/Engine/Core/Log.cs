using System.Text;

namespace AnimalPark.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>The engine log: UTF-8 console and a log file in the data folder. Thread-safe.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static bool _consoleReady;

    /// <summary>Extra listeners (tests capture lines here).</summary>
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
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "log.txt");
                if (File.Exists(path)) File.Copy(path, Path.Combine(folder, "log.prev.txt"), true);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (IOException e)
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

    static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Info => "I", LogLevel.Warning => "W", LogLevel.Error => "E", _ => "X" };
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}";
        lock (Gate)
        {
            if (EchoToConsole && level >= ConsoleLevel)
            {
                if (!_consoleReady)
                {
                    try { Console.OutputEncoding = Encoding.UTF8; } catch (IOException) { }
                    _consoleReady = true;
                }
                (level >= LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }
}
