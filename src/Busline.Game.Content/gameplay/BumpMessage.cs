using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>A short message on the driving screen after a bump ("Mind the lamp post"); it goes away by itself.</summary>
public sealed class BumpMessage : Behaviour
{
    public const float ShowSeconds = 2.5f;

    public Label? Text { get; set; }
    /// <summary>The object shown with the message (its backdrop).</summary>
    public SceneObject? Box { get; set; }

    private float _left;

    public string? Showing => _left > 0 ? Text?.Text : null;

    public void Show(string text)
    {
        if (Text != null) Text.Text = text;
        Box?.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Box?.SetActive(false);
    }
}
