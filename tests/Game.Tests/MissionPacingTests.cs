using System.Globalization;
using Dashling.Engine;
using Dashling.Game;
using Xunit.Abstractions;

namespace Dashling.Game.Tests;

/// <summary>
/// The bot going for mission items and letters over seeded runs: how long a five-item mission and a five-letter word
/// take a player who goes for them, in seconds of play of the run that completes them.
/// </summary>
[Collection(SerialCollection.Name)]
public class MissionPacingTests
{
    const int Runs = 16;
    const float RunCap = 300f;

    readonly ITestOutputHelper output;
    public MissionPacingTests(ITestOutputHelper output) => this.output = output;

    static readonly string[] Words = { "TRAIN", "SPEED", "HOVER", "BOARD", "SKATE", "TURBO" };

    [Fact]
    [Trait("Category", "Soak")]
    public void A_player_who_goes_for_them_finishes_a_five_item_mission_in_two_minutes_and_a_five_letter_word_in_three()
    {
        var h = new GameHarness(seed: 4100);
        GameSettings.Current.AdsEnabled = false;
        var bot = AutoPlayer.Install(h.World, 4100);
        bot.maxRunSeconds = RunCap;
        bot.skipTutorial = true;
        bot.pageWaitMin = bot.menuWaitMin = 0.2f;
        bot.pageWaitMax = bot.menuWaitMax = 0.4f;
        bot.declineWait = 0.4f;
        var missionAt = new List<float>();
        var wordAt = new List<float>();
        var runLengths = new List<float>();
        float missionDone = -1f, wordDone = -1f;
        int paid = 0;
        void Arm(int run)
        {
            // a five-item mission of each kind in turn and a five-letter word, both taken from their first item at the next run
            Modules.dataMissionsUse = $"{900 + run};day;{run % MissionData.KindCount};5;0;500";
            Modules.SaveDataMissions();
            Modules.dataChallengeUse = $"{900 + run};day;{Words[run % Words.Length]};0;500,900";
            Modules.SaveDataChallenge();
        }
        bot.runEnded = r =>
        {
            runLengths.Add(r.Seconds);
            missionAt.Add(missionDone);
            wordAt.Add(wordDone);
            missionDone = wordDone = -1f;
            bot.Reseed(4100 + runLengths.Count);
            Arm(runLengths.Count);
        };
        h.BootToMenu();
        Arm(0);
        // the menu of the boot has read the offers already: the armed ones are read at the next run start
        Modules.ResetMissions();
        Modules.ResetChallenge();
        int coins = Modules.totalCoin;
        long maxFrames = (long)(Runs * (RunCap + 15f) / GameHarness.FrameTime);
        for (long f = 0; f < maxFrames && runLengths.Count < Runs; f++)
        {
            h.World.Frame(GameHarness.FrameTime);
            if (Modules.statusGame != StatusGame.play) continue;
            if (missionDone < 0f && Modules.dataMissionsUse.Length == 0) { missionDone = bot.RunSeconds; paid++; }
            if (wordDone < 0f && Modules.dataChallengeUse.Length == 0) { wordDone = bot.RunSeconds; paid++; }
        }
        Assert.Equal(Runs, runLengths.Count);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));

        static string Figures(List<float> at, List<float> lengths)
        {
            var done = at.Where(t => t >= 0f).Order().ToList();
            string median = done.Count == 0 ? "-" : done[(done.Count - 1) / 2].ToString("0", CultureInfo.InvariantCulture);
            return string.Create(CultureInfo.InvariantCulture,
                $"{done.Count} of {at.Count} runs, median {median} s, slowest {(done.Count == 0 ? 0 : done[^1]):0} s; " +
                $"runs not finishing lasted {string.Join(", ", at.Select((t, i) => t < 0f ? lengths[i].ToString("0", CultureInfo.InvariantCulture) : null).Where(s => s != null))} s");
        }
        output.WriteLine("five items: " + Figures(missionAt, runLengths));
        output.WriteLine("five letters: " + Figures(wordAt, runLengths));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"runs: median {runLengths.Order().ElementAt(Runs / 2):0} s of play"));

        // the bot goes for them: most runs finish both, the mission within about two minutes and the word within about three
        var missions = missionAt.Where(t => t >= 0f).Order().ToList();
        var words = wordAt.Where(t => t >= 0f).Order().ToList();
        Assert.True(missions.Count >= Runs * 3 / 4, "five items: " + Figures(missionAt, runLengths));
        Assert.True(words.Count >= Runs * 3 / 4, "five letters: " + Figures(wordAt, runLengths));
        Assert.True(missions[(missions.Count - 1) / 2] <= 120f, "five items: " + Figures(missionAt, runLengths));
        Assert.True(words[(words.Count - 1) / 2] <= 180f, "five letters: " + Figures(wordAt, runLengths));
        // every completion paid at once, into the stored coins
        Assert.True(paid > 0 && Modules.totalCoin > coins, $"{paid} completions, coins {coins} -> {Modules.totalCoin}");
    }
}
