using System.Collections;
using System.Numerics;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The input component of a scene: the tap debouncer of the settings menus, the touch and back-key
/// events, and a click sound. <see cref="canInput"/> grants one press and then switches all
/// interface input off for a while. The gate is process-wide while the routine that reopens it lives
/// on the component that closed it; a world ticker reopens gate and interface once the delay has run
/// out if that component went with its scene first, so no scene change can leave the menus dead.
/// One per scene: the first live copy is <see cref="instance"/>, a later one destroys its own object.
/// </summary>
public sealed class InputManager : Component
{
    public const string ObjectName = "InputManager";

    private static InputManager? first;
    private static bool gateOpen = true;
    private static World? gateWorld;
    private static double reopenAt;
    private static World? tickerWorld;

    /// <summary>The first live input component, or null.</summary>
    public static InputManager? instance =>
        first != null && first.IsAlive && World.HasCurrent && first.World == World.Current ? first : null;

    /// <summary>The debouncer gate: open when the program starts.</summary>
    public static bool isTouchAvailable
    {
        get { Fresh(); return gateOpen; }
        set { Fresh(); gateOpen = value; }
    }

    /// <summary>Stands for the scene's event system: all interface input, on or off.</summary>
    public static bool eventSystem
    {
        get => UserInterface.Enabled;
        set => UserInterface.Enabled = value;
    }

    /// <summary>The clip of <see cref="AddButtonTouchEffect()"/>.</summary>
    public AudioClip? ClickSound;

    public static event Action<Vector2>? OnTouchDownEvent;
    public static event Action<Vector2>? OnTouchUpEvent;
    public static event Action? OnBackButtonPressedEvent;
#pragma warning disable CS0067 // declared as the game has them; nothing raises them
    public static event Action<Vector2>? OnMouseDownEvent;
    public static event Action<Vector2>? OnMouseUpEvent;
#pragma warning restore CS0067

    private Routine? reenable;

    /// <summary>Makes a scene's input object with its own sound source and the button click.</summary>
    public static InputManager Create()
    {
        var o = new SceneObject(ObjectName);
        o.SetActive(false);
        o.AddComponent<AudioSource>();
        var input = o.AddComponent<InputManager>();
        input.ClickSound = AudioManager.instance?.SFX_ButtonClick ?? Resources.Load<AudioClip>(SoundArt.PathOf("SFX_ButtonClick"));
        o.SetActive(true);
        return input;
    }

    // A new world is a new program: the gate starts open there.
    private static void Fresh()
    {
        if (!World.HasCurrent || gateWorld == World.Current) return;
        gateWorld = World.Current;
        gateOpen = true;
        reopenAt = 0;
    }

    protected override void OnCreate()
    {
        if (instance is { } live && live != this)
        {
            Object.Destroy();
            return;
        }
        first = this;
    }

    protected override void OnDestroy()
    {
        if (first == this) first = null;
    }

    /// <summary>
    /// The debouncer: false while the gate is closed; with <paramref name="disableOnAvailable"/>,
    /// closes the gate and switches interface input off for <paramref name="delay"/> seconds.
    /// </summary>
    public bool canInput(float delay, bool disableOnAvailable)
    {
        if (!isTouchAvailable) return false;
        if (!disableOnAvailable) return true;
        Close(delay);
        StopRoutine(reenable);
        reenable = IsActiveAndEnabled ? StartRoutine(EnbaleTouchAfterDelay(delay)) : null;
        return true;
    }

    /// <summary>The menus' gate: through the scene's input component, or the gate alone when the scene has none.</summary>
    public static bool Press(float delay)
    {
        if (instance is { } input) return input.canInput(delay, true);
        if (!isTouchAvailable) return false;
        Close(delay);
        return true;
    }

    /// <summary>Closes the gate and blocks input for <paramref name="delay"/> seconds, whatever the gate says.</summary>
    public void DisableTouchForDelay(float delay)
    {
        Close(delay);
        StopRoutine(reenable);
        reenable = IsActiveAndEnabled ? StartRoutine(EnbaleTouchAfterDelay(delay)) : null;
    }

    public void EnableTouch() => Open();

    public IEnumerator EnbaleTouchAfterDelay(float delay)
    {
        yield return Wait.Seconds(Seconds(delay));
        reenable = null;
        EnableTouch();
    }

    private static float Seconds(float delay) => float.IsFinite(delay) && delay > 0f ? delay : 0f;

    private static void Close(float delay)
    {
        var world = World.Current;
        isTouchAvailable = false;
        eventSystem = false;
        reopenAt = world.Time.GameTimeExact + Seconds(delay);
        if (tickerWorld == world) return;
        tickerWorld = world;
        world.AddTicker(ReopenWhenDue);
    }

    private static void Open()
    {
        isTouchAvailable = true;
        eventSystem = true;
    }

    // The routine of a component that is gone cannot reopen the gate; this does, on time.
    private static void ReopenWhenDue()
    {
        if (gateWorld != World.Current || gateOpen) return;
        if (World.Current.Time.GameTimeExact + 1e-6 >= reopenAt) Open();
    }

    public void AddButtonTouchEffect()
    {
        if (AudioManager.instance is { isSoundEnabled: true }) GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }

    public void AddButtonTouchEffect(Button btn) => AddButtonTouchEffect();

    protected override void OnUpdate()
    {
        if (instance != this) return;
        var input = World.Input;
        if (input.PointerDown) OnTouchDownEvent?.Invoke(input.PointerPosition);
        if (input.PointerUp) OnTouchUpEvent?.Invoke(input.PointerPosition);
        if (input.KeyDown(Key.Escape)) OnBackButtonPressedEvent?.Invoke();
    }
}
