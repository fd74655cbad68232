using Busline.Engine;

namespace Busline.Game;

/// <summary>A walker that stops its walk cycle when its body first bumps into another.</summary>
public class PasangerIdel : Behaviour
{
    private AnimationParameters? animator;

    protected override void OnFirstFrame()
    {
        animator = Owner.GetComponent<AnimationParameters>();
    }

    protected override void OnFirstContact(Volume other)
    {
        animator?.SetBool("isWalking", false);
        Print("false anima");
    }
}
