using Busline.Engine;
using Busline.Vehicle;

namespace Busline.Game.Scenes;

/// <summary>The gameplay scene's response to knocks: the message on the driving screen, the thud, the view's shake, and each bus's reactors.</summary>
internal static class BumpFeedback
{
    public static void Build(Scene scene, IReadOnlyList<GameplayBus> buses)
    {
        var root = UiKit.Canvas(scene, "BumpMessage");
        // Below the street's messages, so a bump and a red light in the same moment are both read.
        var box = UiKit.Panel(root, "Box", 0.5f, 0, 0, 310, 520, 64, UiKit.Surface);
        box.BlocksPointer = false;
        box.Outline = UiKit.Accent;
        var text = UiKit.Label(box, "Text", "", 0.5f, 0.5f, 0, 0, 500, 56, UiKit.BodySize + 4, UiKit.Accent, bold: true);
        var message = root.Owner.AddComponent<BumpMessage>();
        message.Text = text;
        message.Box = box.Owner;
        box.Owner.SetActive(false);
        var sound = SoundClips.AddSource(root.Owner, SoundClips.Bump);

        var lenses = new List<CameraLens>();
        scene.Visit(o =>
        {
            if (o.GetComponent<CameraLens>() is { Orthographic: false } lens && lens.Viewport == RectF.Unit) lenses.Add(lens);
        });
        var shaker = root.Owner.AddComponent<CameraShake>();
        shaker.Lenses = lenses.ToArray();

        foreach (var bus in buses)
        {
            var count = bus.Root.AddComponent<BumpCount>();
            var reactor = bus.Root.AddComponent<BumpReactor>();
            reactor.Bus = bus.Rig.Controller;
            reactor.Solid = bus.Rig.Solid;
            reactor.Count = count;
            reactor.Sound = sound;
            reactor.Message = message;
            reactor.Shaker = shaker;
            var kerb = bus.Root.AddComponent<KerbRide>();
            kerb.Bus = bus.Rig.Controller;
            kerb.Shaker = shaker;
            kerb.Sound = sound;
        }
    }
}
