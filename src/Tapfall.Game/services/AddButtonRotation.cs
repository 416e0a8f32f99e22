using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Turns an advertisement button's icon a quarter turn, over and over, after a short pause.</summary>
public sealed class AddButtonRotation : Component
{
    protected override void OnStart() =>
        Tweens.RotateBy(Object, -90f).Eased(Ease.InOutCirc).Delay(0.4f).Looping(TweenLoop.Restart);
}
