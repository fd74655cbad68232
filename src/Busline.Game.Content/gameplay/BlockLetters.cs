/*
 * Turns a word into thin boxes under a parent object, using a table of five-by-seven cell
 * patterns. Write checks the word with CanWrite, then scans each letter's rows from the top and
 * places one box for each unbroken run of lit cells. WidthInCells gives callers the same width
 * that Write centres on, so they can choose a cell size that fits, as the destination display
 * does. The glyph table is the only shared state and is only read here.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// Capital letters and digits built of boxes, five by seven cells, for words that stand in the world (a bus stop's
/// sign, a bus's destination display).
/// Each row's runs of lit cells become one box, so a word costs a few dozen boxes of the static scenery.
/// </summary>
internal static class BlockLetters
{
    public const int Columns = 5;
    public const int Rows = 7;

    /// <summary>
    /// Row 0 is the top of the letter and '#' is a lit cell. Write indexes by Rows and Columns, so
    /// a glyph needs seven strings of five characters; a shorter one would throw. Lower-case
    /// letters have no entry, and the space has one so that it passes CanWrite and takes up room
    /// without making boxes.
    /// </summary>
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".####", "#....", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>
    /// An empty word passes, since no character fails the test.
    /// </summary>
    public static bool CanWrite(string word) => word.All(s_glyphs.ContainsKey);

    /// <summary>The width of a word in cells, the gaps between letters included.</summary>
    public static int WidthInCells(string word) => word.Length == 0 ? 0 : word.Length * (Columns + 1) - 1;

    /// <summary>
    /// Writes a word centred on <paramref name="centre"/> in the parent's frame, on the face that looks towards −z
    /// (or +z when <paramref name="facingBack"/>), reading left to right for someone looking at that face.
    /// </summary>
    public static void Write(SceneObject parent, string word, Vector3 centre, float cell, Rgba colour, bool facingBack, float glow = 0.3f)
    {
        // Checked before the first box is made, so a rejected word leaves nothing half written on
        // the parent.
        if (!CanWrite(word)) throw new ArgumentException($"no block letters for \"{word}\"");
        // Each letter takes five cells plus a gap, less the gap after the last: "DROP" is 4 * 6 -
        // 1 = 23 cells, or 1.15 at a cell of 0.05.
        float width = (word.Length * (Columns + 1) - 1) * cell;
        // Someone facing the back sees x run the other way, so offsets are negated there to keep
        // the word readable.
        float side = facingBack ? -1f : 1f;
        for (int i = 0; i < word.Length; i++)
        {
            var rows = s_glyphs[word[i]];
            for (int r = 0; r < Rows; r++)
            {
                // There is no step in the loop header: a blank cell advances c by one, a run moves
                // it to the run's end.
                for (int c = 0; c < Columns;)
                {
                    if (rows[r][c] != '#')
                    {
                        c++;
                        continue;
                    }
                    int run = c;
                    while (run < Columns && rows[r][run] == '#') run++;
                    // Left edge of the run; the second letter's first column lies six cells in
                    // from the word's left edge.
                    float x0 = -width / 2 + (i * (Columns + 1) + c) * cell;
                    // Boxes are placed by their centre, hence half the run's length is added.
                    float x = x0 + (run - c) * cell / 2;
                    // Row 0 lands three cells above the centre and row 6 three below.
                    float y = (Rows / 2f - r - 0.5f) * cell;
                    // The "b" suffix keeps names distinct when both faces of a sign are written
                    // under one parent.
                    Shapes.Part(parent, $"Letter{i}.{r}.{c}{(facingBack ? "b" : "")}", ShapeKind.Box,
                        centre + new Vector3(side * x, y, 0), new Vector3((run - c) * cell, cell, 0.02f), colour, glow);
                    c = run;
                }
            }
        }
    }
}
