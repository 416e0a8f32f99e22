using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// A sliding on/off switch. Its knob slides inside the track (this object): on the right half
/// (x ≥ 0 in the track's own units) it means on, on the left half off. A tap sends the knob to the
/// other side; a drag carries it with the pointer and the release snaps it to the side it was let go
/// on. Every change calls <see cref="OnToggleStatusChanged"/> with the new status. The knob rests at
/// ±d, d being |x| of its placed position, recorded on the first frame.
/// </summary>
public class ToggleButton : Component, IPointerHandler
{
    public const float SlideSeconds = 0.5f;
    private const string SlideTween = "ToggleSlide";

    /// <summary>The knob (a child of the track).</summary>
    public ImageWidget? btnToggleGraphics;

    /// <summary>The knob's placed position; (0, 0) before the first frame.</summary>
    public Vector2 btnToggleGraphicsPosition;

    /// <summary>The track's picture, tinted from off to on as the knob travels; optional.</summary>
    public ImageWidget? Track;
    public Color OffTint = Color.FromHex("#b9b3c9");
    public Color OnTint = Color.FromHex("#46c75e");

    public PointerEvents HandledEvents => PointerEvents.Click | PointerEvents.Drag;

    /// <summary>The knob's travel d from the centre.</summary>
    public float Travel => MathF.Abs(btnToggleGraphicsPosition.X);

    /// <summary>The knob's place in the track's units.</summary>
    public Vector2 KnobPosition
    {
        get
        {
            if (btnToggleGraphics == null) return Vector2.Zero;
            var p = btnToggleGraphics.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnStart()
    {
        if (btnToggleGraphics != null) btnToggleGraphicsPosition = KnobPosition;
    }

    /// <summary>Overridden by the bound switches; true means on.</summary>
    public virtual void OnToggleStatusChanged(bool status) { }

    void IPointerHandler.OnClick(in PointerEvent e) => OnPointerClick();

    void IPointerHandler.OnDragStart(in PointerEvent e) => OnBeginDrag();

    void IPointerHandler.OnDragMove(in PointerEvent e) => OnDrag(e.Position);

    void IPointerHandler.OnDragEnd(in PointerEvent e) => OnEndDrag();

    public void OnPointerClick()
    {
        if (btnToggleGraphics == null) return;
        var p = HoldKnob();
        var status = p.X < 0;
        SlideTo(status ? Travel : -Travel);
        OnToggleStatusChanged(status);
    }

    public void OnBeginDrag() { }

    /// <summary>The pointer at <paramref name="local"/>, in the track's units.</summary>
    public void OnDrag(Vector2 local)
    {
        if (btnToggleGraphics == null) return;
        Tweens.Stop(btnToggleGraphics.Object, SlideTween);
        PutKnob(Math.Clamp(local.X, -Travel, Travel));
    }

    public void OnEndDrag()
    {
        if (btnToggleGraphics == null) return;
        var p = HoldKnob();
        var status = p.X >= 0;
        SlideTo(status ? Travel : -Travel);
        OnToggleStatusChanged(status);
    }

    /// <summary>Puts the knob on the side of <paramref name="on"/> at once, without a change call.</summary>
    public void ShowStatus(bool on)
    {
        if (btnToggleGraphics == null) return;
        Tweens.Stop(btnToggleGraphics.Object, SlideTween);
        // The placed travel once known: a knob caught mid-slide still comes to rest at its side.
        var x = Travel > 0f ? Travel : MathF.Abs(KnobPosition.X);
        PutKnob(on ? x : -x);
    }

    // Stops a slide where it is and clamps the knob into the track.
    private Vector2 HoldKnob()
    {
        Tweens.Stop(btnToggleGraphics!.Object, SlideTween);
        var p = KnobPosition;
        PutKnob(Math.Clamp(p.X, -Travel, Travel));
        return KnobPosition;
    }

    private void PutKnob(float x)
    {
        var t = btnToggleGraphics!.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    private void SlideTo(float x)
    {
        var knob = btnToggleGraphics!;
        var p = knob.Transform.LocalPosition;
        Tweens.Move(knob.Object, new Vector3(x, p.Y, p.Z), SlideSeconds).Local().Eased(Ease.OutExpo).Named(SlideTween);
    }

    protected override void OnLateUpdate()
    {
        if (Track == null || btnToggleGraphics == null) return;
        var d = Travel;
        var t = d > 0f ? Math.Clamp((KnobPosition.X + d) / (2f * d), 0f, 1f) : KnobPosition.X >= 0 ? 1f : 0f;
        Track.Color = Color.Lerp(OffTint, OnTint, t);
    }
}

/// <summary>
/// A switch bound to one of the sound player's switches: its initialiser shows the stored value
/// 0.1 s after each enable; a change plays the click first, so switching sound on is silent and
/// switching it off clicks, then sets the switch.
/// </summary>
public abstract class AudioSwitchButton : ToggleButton
{
    protected abstract bool Current(AudioManager audio);
    protected abstract void Set(AudioManager audio, bool status);

    protected void ShowStored() => ShowStatus(AudioManager.instance is not { } audio || Current(audio));

    public override void OnToggleStatusChanged(bool status)
    {
        if (AudioManager.instance is not { } audio) return;
        audio.PlayButtonClickSound();
        Set(audio, status);
    }
}

/// <summary>The sound-effects switch.</summary>
public sealed class SoundButton : AudioSwitchButton
{
    protected override void OnEnable() => CallLater(nameof(initSoundStatus), 0.1f);
    public void initSoundStatus() => ShowStored();
    protected override bool Current(AudioManager audio) => audio.isSoundEnabled;
    protected override void Set(AudioManager audio, bool status) => audio.ToggleSoundStatus(status);
}

/// <summary>The music switch.</summary>
public sealed class MusicButton : AudioSwitchButton
{
    protected override void OnEnable() => CallLater(nameof(initMusicStatus), 0.1f);
    public void initMusicStatus() => ShowStored();
    protected override bool Current(AudioManager audio) => audio.isMusicEnabled;
    protected override void Set(AudioManager audio, bool status) => audio.ToggleMusicStatus(status);
}

/// <summary>The local-notifications switch.</summary>
public sealed class NotifButton : AudioSwitchButton
{
    protected override void OnEnable() => CallLater(nameof(initNotifStatus), 0.1f);
    public void initNotifStatus() => ShowStored();
    protected override bool Current(AudioManager audio) => audio.isNotifEnabled;
    protected override void Set(AudioManager audio, bool status) => audio.ToggleNotifStatus(status);
}
