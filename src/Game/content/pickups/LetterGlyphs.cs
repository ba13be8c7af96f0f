using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// A blocky 5 × 7 letter face for pickup tiles: A to Z, the digits and "?", drawn as a few flat rectangles (runs of
/// cells merged into one quad) so a letter costs tens of vertices, not hundreds.
/// </summary>
public static class LetterGlyphs
{
    public const int Columns = 5;
    public const int Rows = 7;

    // rows top to bottom, '#' filled
    static readonly Dictionary<char, string> cells = new()
    {
        ['A'] = ".###.#...##...#######...##...##...#",
        ['B'] = "####.#...##...#####.#...##...#####.",
        ['C'] = ".###.#...##....#....#....#...#.###.",
        ['D'] = "####.#...##...##...##...##...#####.",
        ['E'] = "######....#....####.#....#....#####",
        ['F'] = "######....#....####.#....#....#....",
        ['G'] = ".###.#...##....#.####...##...#.####",
        ['H'] = "#...##...##...#######...##...##...#",
        ['I'] = ".###...#....#....#....#....#...###.",
        ['J'] = "..###...#....#....#....#.#..#..##..",
        ['K'] = "#...##..#.#.#..##...#.#..#..#.#...#",
        ['L'] = "#....#....#....#....#....#....#####",
        ['M'] = "#...###.###.#.##.#.##...##...##...#",
        ['N'] = "#...##...###..##.#.##..###...##...#",
        ['O'] = ".###.#...##...##...##...##...#.###.",
        ['P'] = "####.#...##...#####.#....#....#....",
        ['Q'] = ".###.#...##...##...##.#.##..#..##.#",
        ['R'] = "####.#...##...#####.#.#..#..#.#...#",
        ['S'] = ".#####....#.....###.....#....#####.",
        ['T'] = "#####..#....#....#....#....#....#..",
        ['U'] = "#...##...##...##...##...##...#.###.",
        ['V'] = "#...##...##...##...##...#.#.#...#..",
        ['W'] = "#...##...##...##.#.##.#.##.#.#.#.#.",
        ['X'] = "#...##...#.#.#...#...#.#.#...##...#",
        ['Y'] = "#...##...#.#.#...#....#....#....#..",
        ['Z'] = "#####....#...#...#...#...#....#####",
        ['0'] = ".###.#...##..###.#.###..##...#.###.",
        ['1'] = "..#...##....#....#....#....#...###.",
        ['2'] = ".###.#...#....#...#...#...#...#####",
        ['3'] = "####.....#....#.###.....#....#####.",
        ['4'] = "...#...##..#.#.#..#.#####...#....#.",
        ['5'] = "######....####.....#....#....#####.",
        ['6'] = ".###.#....#....####.#...##...#.###.",
        ['7'] = "#####....#...#...#...#....#....#...",
        ['8'] = ".###.#...##...#.###.#...##...#.###.",
        ['9'] = ".###.#...##...#.####....#....#.###.",
        ['?'] = ".###.#...#....#...#...#.........#..",
    };

    /// <summary>Whether the letter has its own face (others are drawn as "?").</summary>
    public static bool Has(char letter) => cells.ContainsKey(char.ToUpperInvariant(letter));

    /// <summary>
    /// The filled rectangles of a letter as (column, row, width, height) in cells, row 0 at the top: runs of a row,
    /// merged downwards while the run below has the same span.
    /// </summary>
    public static List<(int Column, int Row, int Width, int Height)> Rectangles(char letter)
    {
        if (!cells.TryGetValue(char.ToUpperInvariant(letter), out var bits)) bits = cells['?'];
        var done = new List<(int, int, int, int)>();
        var open = new List<(int Column, int Row, int Width, int Height)>();
        for (int row = 0; row < Rows; row++)
        {
            var next = new List<(int Column, int Row, int Width, int Height)>();
            int c = 0;
            while (c < Columns)
            {
                if (bits[row * Columns + c] != '#') { c++; continue; }
                int start = c;
                while (c < Columns && bits[row * Columns + c] == '#') c++;
                int width = c - start;
                int k = open.FindIndex(r => r.Column == start && r.Width == width);
                if (k >= 0) { var r = open[k]; open.RemoveAt(k); next.Add((r.Column, r.Row, r.Width, r.Height + 1)); }
                else next.Add((start, row, width, 1));
            }
            done.AddRange(open);
            open = next;
        }
        done.AddRange(open);
        return done;
    }

    /// <summary>
    /// Draws a letter on the plane z = <paramref name="faceZ"/> of the current placement, facing +z, centred on
    /// (<paramref name="center"/>.x, <paramref name="center"/>.y), <paramref name="cell"/> units per cell. The letter
    /// reads correctly to a viewer looking at that face.
    /// </summary>
    public static void Draw(MeshBuilder mb, char letter, Vector2 center, float cell, float faceZ, Color4 color)
    {
        float w = Columns * cell, h = Rows * cell;
        foreach (var (col, row, width, height) in Rectangles(letter))
        {
            // a viewer facing +z from in front sees +x on their left, so columns run from +x to -x
            float x0 = center.X + w * 0.5f - col * cell;
            float x1 = x0 - width * cell;
            float y0 = center.Y + h * 0.5f - row * cell;
            float y1 = y0 - height * cell;
            mb.Quad(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, faceZ), new Vector2(x0 - x1, y0 - y1), color);
        }
    }

    /// <summary>The letter on both faces of a slab centred on z = 0, <paramref name="halfDepth"/> thick on each side, readable from either side.</summary>
    public static void DrawBothSides(MeshBuilder mb, char letter, Vector2 center, float cell, float halfDepth, Color4 color)
    {
        Draw(mb, letter, center, cell, halfDepth, color);
        mb.Push(Vector3.Zero, new Vector3(0, 180, 0));
        Draw(mb, letter, new Vector2(-center.X, center.Y), cell, halfDepth, color);
        mb.Pop();
    }
}
