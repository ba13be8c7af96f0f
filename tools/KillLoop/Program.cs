// Kills a process that saves progress without pause, again and again at random moments, and checks after every
// kill that the save and its backup both parse and that no progress the writer saw completed has been lost.
//
//   dotnet run -c Release --project tools/KillLoop -- [--kills 300] [--seed 1] [--folder DIR]
//
// The writer is this program with "write DIR": it adds a coin and a point and stores both (as a game over does),
// and prints each total once its save has returned. Exit code 0 when every check held.
using System.Diagnostics;
using System.Globalization;
using Dashling.Engine;
using Dashling.Game;

var c = CultureInfo.InvariantCulture;
if (args.Length == 2 && args[0] == "write") return Write(args[1]);

int kills = 300, seed = 1;
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--kills": kills = int.Parse(args[++i], c); break;
        case "--seed": seed = int.Parse(args[++i], c); break;
        case "--folder": folder = Path.GetFullPath(args[++i]); break;
        default: Console.Error.WriteLine($"kill loop: unknown argument '{args[i]}'"); return 2;
    }
}
bool own = folder == null;
folder ??= Path.Combine(Path.GetTempPath(), "dashling-kill-loop-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var random = new Random(seed);
int bad = 0, backwards = 0, withBackup = 0;
long lastSeen = 0, saves = 0;
var clock = Stopwatch.StartNew();
for (int k = 1; k <= kills; k++)
{
    long acknowledged = lastSeen;
    using (var writer = StartWriter(folder))
    {
        // wait for the first completed save, so that every kill lands among saves, then kill at a random moment
        string? line = writer.StandardOutput.ReadLine();
        if (line != null) acknowledged = long.Parse(line, c);
        var reader = Task.Run(() =>
        {
            long last = acknowledged;
            string? l;
            while ((l = writer.StandardOutput.ReadLine()) != null) last = long.Parse(l, c);
            return last;
        });
        Thread.Sleep(random.Next(0, 60));
        try { writer.Kill(); } catch (InvalidOperationException) { }
        writer.WaitForExit();
        acknowledged = reader.Result;
    }

    string main = Path.Combine(folder, FileStore.FileName);
    string backup = main + FileStore.BackupSuffix;
    string? problem = FileStore.CheckFile(main);
    if (problem != null) { bad++; Console.WriteLine($"kill {k}: {FileStore.FileName} {problem}"); }
    if (File.Exists(backup))
    {
        withBackup++;
        string? backupProblem = FileStore.CheckFile(backup);
        if (backupProblem != null) { bad++; Console.WriteLine($"kill {k}: {FileStore.FileName}{FileStore.BackupSuffix} {backupProblem}"); }
    }
    long stored = ReadCoins(folder);
    if (stored < acknowledged) { backwards++; Console.WriteLine($"kill {k}: {stored} coins stored, {acknowledged} acknowledged"); }
    saves += Math.Max(0, stored - lastSeen);
    lastSeen = Math.Max(stored, acknowledged);
}
Console.WriteLine(string.Create(c,
    $"kill loop: {kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {saves} saves completed between them; " +
    $"{bad} files that did not parse, {backwards} kills with progress lost, backup present after {withBackup}"));
if (own) Directory.Delete(folder, true);
return bad == 0 && backwards == 0 ? 0 : 1;

static Process StartWriter(string folder)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // run as "dotnet KillLoop.dll" or as the apphost
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KillLoop.dll"));
    start.ArgumentList.Add("write");
    start.ArgumentList.Add(folder);
    return Process.Start(start)!;
}

static void Open(string folder)
{
    Log.Sink = _ => { };
    DeviceId.Use(DeviceId.Open(folder));
    SaveLoadData.Use(new FileStore(folder));
    Modules.ResetRegistry();
    Modules.LoadDataSave();
}

static long ReadCoins(string folder)
{
    Open(folder);
    return Modules.totalCoin;
}

static int Write(string folder)
{
    Open(folder);
    var output = Console.Out;
    while (true)
    {
        Modules.totalCoin += 1;
        Modules.SaveCoin();
        Modules.totalScore = Modules.totalCoin;
        Modules.SaveScore();
        output.WriteLine(Modules.totalCoin.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }
}
