/*
 * Checks the two tabs of the character page by pixel statistics, without reference pictures. Each
 * tab is one launch, both at once, and its screenshot is measured in the preview box and in the
 * cells computed by Cells. Model separates drawn pixels from the page's blues, and the measures
 * rest on it: the share of a box that is covered, and the mean colour by which thumbnails are
 * compared. Faults are collected over both tabs and asserted once.
 */
namespace Dashling.Game.Tests;

/// <summary>
/// The character page drawn by the real program on both tabs: every hero and every board stands in its thumbnail,
/// each looking different from the others, with the large preview above.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowHeroPageTests
{
    // the page's backdrop, a thumbnail's cell over it, and the highlighted cell
    static readonly (int R, int G, int B)[] Plain = { (62, 118, 214), (114, 155, 225), (213, 225, 246) };

    static bool Model(int r, int g, int b)
    {
        // The differences of the three channels are added up: (70, 120, 220) is 16 from the first
        // plain colour and counts as backdrop, while (200, 60, 40) is over 300 from all three and
        // counts as model.
        foreach (var (pr, pg, pb) in Plain)
            if (Math.Abs(r - pr) + Math.Abs(g - pg) + Math.Abs(b - pb) < 60) return false;
        return true;
    }

    /// <summary>The centres of the thumbnail cells: a centred grid of five columns under y = 494.</summary>
    static IEnumerable<(int X, int Y)> Cells(int count, int height)
    {
        for (int k = 0; k < count; k++)
        {
            // A last row with fewer cells is centred by itself: of 13 cells, k = 10 has row 2, col
            // 0 and inRow 3, so x = 240 - 88 = 152 and, at height 62, y = 494 + 155 = 649.
            int row = k / 5, col = k % 5, inRow = Math.Min(5, count - row * 5);
            yield return ((int)(240 + (col - (inRow - 1) * 0.5f) * 88), 494 + (int)((row + 0.5f) * height));
        }
    }

    /// <summary>
    /// Name for --show, number of cells, height of a row in pixels. The number also sets where the
    /// last row is looked for: a 14th hero would move its centres by 44 pixels.
    /// </summary>
    public static TheoryData<string, int, int> Tabs => new()
    {
        { "heroes", 13, 62 },
        { "boards", 10, 92 },
    };

    [WindowFact]
    public void Both_tabs_show_every_thumbnail_apart_from_the_others_and_the_preview()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-heroes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Tabs.Select(row => ((string)row[0], (int)row[1], (int)row[2])).Select(tab => Task.Run(() =>
            {
                string shot = Path.Combine(dir, tab.Item1 + ".png");
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {Path.Combine(dir, tab.Item1)} --show {tab.Item1} --screenshot {shot}");
                return (tab, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var ((name, count, height), code, output, shot) in runs.Select(t => t.Result))
            {
                if (code != 0 || !File.Exists(shot)) { faults.Add($"{name}: exit {code}, no screenshot\n{output}"); continue; }
                var img = PngImage.Load(shot);
                double preview = img.Share(90, 120, 310, 370, Model);
                if (preview < 0.15) faults.Add($"{name}: the preview covers {preview:0.00} of its box");
                var looks = new List<(int R, int G, int B)>();
                int k = 0;
                foreach (var (x, y) in Cells(count, height))
                {
                    double share = img.Share(x - 36, y - height / 2 + 3, x + 36, y + height / 2 - 3, Model);
                    if (share < 0.06) faults.Add($"{name}: thumbnail {k + 1} at ({x}, {y}) covers {share:0.00} of its cell");
                    looks.Add(Mean(img, x - 36, y - height / 2 + 3, x + 36, y + height / 2 - 3));
                    k++;
                }
                for (int i = 0; i < looks.Count; i++)
                    for (int j = i + 1; j < looks.Count; j++)
                    {
                        var (a, b) = (looks[i], looks[j]);
                        // A sum under 12 is alike: (100, 100, 100) and (104, 103, 104) differ by
                        // 11. Two cells without model pixels both have the mean (0, 0, 0) and are
                        // reported here too.
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 12)
                            faults.Add($"{name}: thumbnails {i + 1} and {j + 1} look alike ({a} and {b})");
                    }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>The mean colour of a box's model pixels.</summary>
    static (int R, int G, int B) Mean(PngImage img, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = img.Pixel(x, y);
                // Backdrop left in would pull the means towards the same blue and hide the
                // differences.
                if (!Model(p.R, p.G, p.B)) continue;
                r += p.R; g += p.G; b += p.B; n++;
            }
        return n == 0 ? (0, 0, 0) : ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
