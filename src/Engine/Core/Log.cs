namespace Dashling.Engine;

/// <summary>Plain-line development log. Tests and the benchmark may swap the sink.</summary>
public static class Log
{
    static readonly Action<string> standardError = line => Console.Error.WriteLine(line);
    static readonly AsyncLocal<Action<string>?> flowing = new();

    /// <summary>
    /// Where lines go: the sink the calling code set (inherited by the tasks and threads it starts), else standard
    /// error. Two games in one process keep their logs apart.
    /// </summary>
    public static Action<string> Sink
    {
        get => flowing.Value ?? standardError;
        set => flowing.Value = value;
    }

    public static bool Verbose { get; set; }

    public static void Info(string message) { if (Verbose) Sink("[info] " + message); }
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
