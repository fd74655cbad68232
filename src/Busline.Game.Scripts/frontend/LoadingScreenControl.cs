using System.Collections;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The loading panel with its progress bar while a scene loads in the background. It counts frames, not seconds,
/// so it also runs from a frozen scene (a won or lost level).
/// </summary>
public class LoadingScreenControl : Behaviour
{
    public static LoadingScreenControl? load;

    public SceneObject loadingScreenObj = null!;
    public Slider slider = null!;
    public Label text = null!;
    private SceneLoad? async;

    protected override void OnFirstFrame() => load = this;

    public void LoadScreenExample(int i) => StartSequence(LoadingScreen(i));

    /// <summary>The loading sequence for build index <paramref name="i"/>, not yet started.</summary>
    public IEnumerator LoadingScreen(int i)
    {
        loadingScreenObj.SetActive(true);
        async = Scenes.LoadInBackground(i);
        Print("Syncccccccccccccccccccccccccccccc" + async.Progress);
        while (!async.IsDone)
        {
            slider.Value = Math.Clamp(async.Progress / 0.9f, 0f, 1f);
            Print("hello slider");
            yield return null;
        }
    }
}
