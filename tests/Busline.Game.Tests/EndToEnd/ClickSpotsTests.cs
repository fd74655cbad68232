/*
 * Plays the game to the scene that each listed spot belongs to, then asks the interface what lies
 * under that point. The list is read once to name the cases and again in each case to find its
 * record. A case opens its own game on its own temporary data folder, which Dispose releases
 * afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Busline.Engine;
using Busline.Game.Scenes;

namespace Busline.Game.Tests.EndToEnd;

/// <summary>
/// The window spots that the real-program script clicks from outside (tests/reliability/click-spots.txt): in the
/// real scenes at 1280x720, each one must land on the button it is meant for, and that button must take the press.
/// </summary>
[Collection(ScriptStatics.Name)]
public sealed class ClickSpotsTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public static TheoryData<string> Spots() => new(Read().Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_script_s_click_lands_on_its_button(string name)
    {
        // Single throws when two lines share a name, so names in the list must be unique.
        var spot = Read().Single(s => s.Name == name);
        using var game = WholeGame.Open(_data.Path, network: false);
        game.WaitForScene(SceneIds.MainMenuName, 3f);
        // The steps add up: a gameplay spot passes through all three blocks, a level selection
        // spot through two, and a main menu spot through none.
        if (spot.Scene != SceneIds.MainMenuName)
        {
            game.Press(game.Bound(nameof(Load.Btn)));
            game.WaitForScene(SceneIds.BusSelectionName);
        }
        if (spot.Scene is SceneIds.LevelSelectionName or SceneIds.GameplayName)
        {
            game.Press(game.Bound(nameof(CarSelection.SelectMethod)));
            game.WaitForScene(SceneIds.LevelSelectionName);
        }
        if (spot.Scene == SceneIds.GameplayName)
        {
            game.Press(game.Bound(nameof(LevelLoad.LevelSelction), 0));
            game.WaitForScene(SceneIds.GameplayName);
        }
        // Any other word in this column means that nothing is done before the click.
        if (spot.Before == "pause") game.Press(game.Bound(nameof(GameManager.Pause)));
        if (spot.Before == "escape") game.Key(Key.Escape);
        Assert.Equal(spot.Scene, game.SceneName);
        // The spots are window pixels, so they hold only at this size.
        Assert.Equal(new Vector2(1280, 720), game.Input.ScreenSize);

        var target = game.Bound(spot.Method, spot.Argument);
        // The hit may be a widget inside the button, such as its caption, so the check below also
        // accepts one whose nearest enclosing button is the target.
        var hit = game.Runtime.Ui.HitTest(game.Runtime.Ui.ScreenToCanvas(new Vector2(spot.X, spot.Y)));
        Assert.True(hit != null && (hit == target || hit.Owner.GetComponentInParents<Button>() == target),
            $"({spot.X}, {spot.Y}) lands on {hit?.Owner.Name ?? "nothing"}, not on {target.Owner.Name}, whose middle is {target.CanvasRect.Center}");
        Assert.True(target.CanPress);
    }

    private sealed record Spot(string Name, string Scene, string Before, string Method, object? Argument, float X, float Y);

    private static IEnumerable<Spot> Read()
    {
        foreach (var line in File.ReadLines(SpotsFile()))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Columns may be padded with several spaces. All seven must be there, with "-" in the
            // fifth for a method without an argument, while "0" passes the number 0.
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            yield return new Spot(f[0], f[1], f[2], f[3], f[4] == "-" ? null : int.Parse(f[4]), float.Parse(f[5]), float.Parse(f[6]));
        }
    }

    // The tests run from a build folder anywhere; the file sits beside the script, in the source tree.
    private static string SpotsFile([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "reliability", "click-spots.txt"));

    public void Dispose() => _data.Dispose();
}
