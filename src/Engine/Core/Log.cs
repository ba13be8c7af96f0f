namespace Dashling.Engine;

/// <summary>Plain-line development log. Tests and the benchmark may swap the sink.</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);
    public static bool Verbose { get; set; }

    public static void Info(string message) { if (Verbose) Sink("[info] " + message); }
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
