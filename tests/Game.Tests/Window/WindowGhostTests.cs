using Dashling.Engine;
using Dashling.Game.Replay;
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>Races against recorded runs, drawn by the real program: the ghost's name over it and the gap in points.</summary>
[Collection(SerialCollection.Name)]
public class WindowGhostTests
{
    static bool Green(int r, int g, int b) => g > 170 && r < 150 && b < 150;
    static bool Coral(int r, int g, int b) => r > 200 && g < 150 && b < 140;
    static bool Pale(int r, int g, int b) => r > 190 && g > 205 && b > 225;

    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        ["ghost"] = new[]
        {
            // the race is even so far: a green "+" and number under the coins
            new ScreenMark("the gap's green plus", 366, 136, 384, 154, Green, 0.04),
            new ScreenMark("the gap's green number", 420, 132, 465, 160, Green, 0.01),
            new ScreenMark("the ghost's name over the hero", 205, 340, 275, 368, Pale, 0.04),
        },
        // the top-run race's dialog after a refused download: the blue title and the one line under it
        ["racefail"] = new[]
        {
            new ScreenMark("the dialog's blue header", 120, 270, 360, 312, (r, g, b) => b > 200 && r < 150 && g > 120, 0.5),
            new ScreenMark("the failure line", 60, 380, 420, 470, (r, g, b) => r > 170 && g > 170 && b > 190, 0.01),
        },
    };

    [WindowFact]
    public async Task The_ghost_race_and_the_top_run_dialog_are_drawn_with_their_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-ghost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A run of four seconds by the bot the window launches (the same seed): on the ghost's track it runs the same
    /// line, with the ghost in it, and goes on past the ghost's end, so the win is certain.
    /// </summary>
    static RunRecording ShortRun() => BotRecording.First(seed: 3, "Zed", maxRunSeconds: 4f);

    static bool Outline(int r, int g, int b) => r < 110 && g < 120 && b < 150;
    static bool Orange(int r, int g, int b) => r > 220 && g > 100 && g < 180 && b < 90;

    static ScreenMark[] RaceMarks(int nameX, int nameY) => new ScreenMark[]
    {
        // ahead or behind, the gap's number is shown under the coins
        new("the gap's number", 400, 130, 470, 160, (r, g, b) => Green(r, g, b) || Coral(r, g, b), 0.01),
        // the name stands on the point the game gives: pale letters with a dark outline, over a light sky or the track
        new("the ghost's name where the game put it", nameX - 30, nameY - 26, nameX + 30, nameY - 2, Outline, 0.03),
    };

    static readonly ScreenMark[] PostedMarks =
    {
        // the race list after the post: the orange race button on the ghost's row
        new("a row's race button", 10, 400, 470, 690, Orange, 0.002),
    };

    [WindowFact]
    public async Task A_top_run_of_the_score_server_is_raced_from_its_ranking_row_and_the_win_goes_with_the_next_post()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-toprace-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        await using var server = await ScoreServerHost.StartAsync(new ServerOptions
        {
            Port = 0, DataDir = Path.Combine(dir, "server"), LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = _ => { },
        });
        try
        {
            var ghost = ShortRun();
            await TopRunRaceTests.PostRow(server.BaseAddress, "zed-1", "Zed", MathUtil.RoundToInt(ghost.outcome.Score), ghost);

            string shot = Path.Combine(dir, "toprace.png");
            var (code, output) = await Task.Run(() => WindowSmokeTests.RunGame(
                $"--data-dir {Path.Combine(dir, "game")} --seed 3 --server {server.BaseAddress} --autoplay --bot-max-run 9 --show toprace --screenshot {shot}", 150_000));
            string race = Path.Combine(dir, "toprace-1.png"), posted = Path.Combine(dir, "toprace-2.png");
            Assert.True(code == 0 && File.Exists(race) && File.Exists(posted), $"exit {code}\n{output}");
            var at = System.Text.RegularExpressions.Regex.Match(output, @"the ghost's name at (-?\d+),(-?\d+)");
            Assert.True(at.Success, output);
            var faults = new List<string>();
            ScreenMarks.Check("toprace-race", race, RaceMarks(int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value)), faults);
            ScreenMarks.Check("toprace-posted", posted, PostedMarks, faults);
            Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + output);

            // the server took the window player's win: its race row has one win, Zed's none
            using var http = new HttpClient();
            var list = await (await http.PostAsync(server.BaseAddress + ScoreProtocol.TopRacePath, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["table"] = ScoreClient.Table, ["limit"] = "10",
            }))).Content.ReadAsStringAsync();
            var rows = list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(';')).ToList();
            Assert.Contains(rows, f => f[0] != "Zed" && f[2] == "1" && f[3] == "0" && f[4] == "0");
            Assert.Contains(rows, f => f[0] == "Zed" && f[2] == "0");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [WindowFact]
    public void Bot_runs_recorded_in_the_window_replay_headless_to_the_same_end()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // the window's own frame times: as they come, not a fixed step
            string runs = Path.Combine(dir, "runs");
            var (code, output) = WindowSmokeTests.RunGame(
                $"--data-dir {Path.Combine(dir, "game")} --seed 11 --autoplay --bot-max-run 4 --runs 2 --record-dir {runs}", 120_000);
            Assert.True(code == 0 && output.Contains("record: 2 run(s) kept"), output);
            var (checkCode, table) = WindowSmokeTests.RunGame($"--data-dir {Path.Combine(dir, "check")} --replay-check {runs}", 120_000);
            Assert.True(checkCode == 0 && table.Contains("2 of 2 recordings end as recorded"), table);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
