using Busline.Engine;
using Busline.Game.Records;

namespace Busline.Game.Scenes;

/// <summary>The best stars of each level on its button in the level selection, read from records.json when the scene starts.</summary>
public sealed class LevelStars : Behaviour
{
    public Label[] stars = Array.Empty<Label>();

    protected override void OnFirstFrame()
    {
        var records = LevelRecords.Open(Runtime);
        for (int i = 0; i < stars.Length; i++)
            stars[i].Text = records.For(i) is { } r ? LevelRecords.StarText(r.Stars) : "";
    }
}
