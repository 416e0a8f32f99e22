/*
 * Keeps one sound player reachable through a static record and turns game events into one-shot
 * clips. Create registers the clips, fills the slots by reflection and only then activates the
 * object; OnEnable reads the stored switches. Callers go through instance to a play method, which
 * either plays straight away under the sound switch or first takes a busy flag with Claim, plays,
 * and starts a routine that clears the flag after delay. FlagClear is that routine, kept one per
 * flag and reused, so frequent sounds need no new object. The small relay class at the end
 * forwards its calls to the same player.
 */
using System.Collections;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// The one sound-effect player: the sound, music and notification switches (stored in the key-value
/// store, told to listeners when they change) and one play operation per game sound, each played once
/// over whatever sounds, on one shared source. Sounds that a blast asks for dozens of times in one
/// frame are throttled by a busy flag; four of them also ask the play camera to shake, sound or not.
/// Kept across scene loads; a copy in a later scene destroys its own object.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>
    /// Shared by the instance getter, OnCreate and OnDestroy. It can outlive the object or world it
    /// points to, so the first two check IsAlive and the world before relying on it.
    /// </summary>
    private static AudioManager? recorded;

    /// <summary>The live player; when none is recorded, the loaded objects are searched for one.</summary>
    public static AudioManager? instance
    {
        get
        {
            // The record counts only while its object is alive and belongs to the current world.
            // After a world change the old player fails the last test and the search below
            // replaces it.
            if (recorded != null && recorded.IsAlive && World.HasCurrent && recorded.World == World.Current) return recorded;
            // Inactive objects are searched too, so a player that is switched off is still found.
            // With no current world the record becomes null, and the next read tries again.
            recorded = World.HasCurrent ? SceneObject.FindComponent<AudioManager>(includeInactive: true) : null;
            return recorded;
        }
    }

    /// <summary>
    /// Static events hold their subscribers beyond any scene, so a listener that goes away must
    /// unsubscribe or it stays referenced and is still called.
    /// </summary>
    public static event Action<bool>? OnSoundStatusChangedEvent;
    public static event Action<bool>? OnMusicStatusChangedEvent;
    public static event Action<bool>? OnNotifStatusChangedEvent;

    /// <summary>
    /// These initial values last only until OnEnable, where initAudioStatus overwrites all three
    /// from the store.
    /// </summary>
    public bool isSoundEnabled = true;
    public bool isMusicEnabled = true;
    public bool isNotifEnabled = true;

    public AudioSource? audioSource;

    /// <summary>
    /// The field names of the clip slots are lookup keys: LoadClips builds each path from the name,
    /// so renaming a field changes the sound it asks for.
    /// </summary>
    public AudioClip? SFX_ButtonClick, SFX_BlockPlace, SFX_GameOver, tap, tapBck;
    /// <summary>
    /// Arrays start empty rather than null, so PlayOne and GirlWowSound can read Length before
    /// anything is loaded, and then play nothing.
    /// </summary>
    public AudioClip?[] itemCrush = [], drop = [], collectTarget = [];
    public AudioClip? bomb, bombExplode, medbombExplode, bigbombExplode, colRowBreaker, colRowBreakerExplode,
        rainbow, rainbowExplode, UIPopupLevelSkipped;
    public AudioClip?[] gingerbread = [];
    public AudioClip? gingerbreadExplode, waffleExplode, cageExplode, marshmallowExplode, collectibleExplode,
        chocolateExplode, rockCandyExplode, coinPay, coinAdd, amazing, exellent, great, star1, star2, star3;
    public AudioClip?[] girlWowSound = [], girlTickSound = [];
    public AudioClip? Click, Target, completed, Win, Lose, NoMatch, Gift, giftgiris, giftvar;
    public AudioClip?[] completedMusic = [];
    public AudioClip? bostikirti, dolutikirti, swosh, bonuscoins, singleBooster, rowBooster, columnBooster,
        rainbowBooster, ovenBooster;

    /// <summary>
    /// Within this class Claim sets these flags and the matching FlagClear unsets them. A set flag
    /// makes further requests for that sound drop out; they are not queued.
    /// </summary>
    public bool playingCookieCrush, playingBomb, playingBombExplode, playingColRowBreaker, playingColRowBreakerExplode,
        playingRainbow, playingRainbowExplode, playingDrop, playingWaffleExplode, playingCageExplode,
        playingMarshmallowExplode, playingChocolateExplode, playingRockCandyExplode;

    /// <summary>Seconds a busy flag stays set.</summary>
    public float delay = 0.01f;

    /// <summary>
    /// Makes the player as the start scene holds it: an object "AudioManager" with its source and
    /// every synthesized clip in its slot.
    /// </summary>
    public static AudioManager Create()
    {
        // Registration has to come before LoadClips, which looks the clips up by the paths
        // registered here.
        SoundArt.Register(World.Current.Resources);
        var obj = new SceneObject("AudioManager");
        // The object stays inactive while its source and clips are put in place, and is activated
        // only when the player is complete.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<AudioManager>();
        player.audioSource = source;
        player.LoadClips();
        obj.SetActive(true);
        return player;
    }

    /// <summary>Fills every clip slot from the sounds registered by path.</summary>
    public void LoadClips()
    {
        // GetFields without flags returns public fields only, so a clip slot made private would no
        // longer be filled. Other public fields, such as the switches and the source, match
        // neither type test and are left alone.
        foreach (var field in typeof(AudioManager).GetFields())
        {
            // Nullable annotations do not exist at run time, so this test matches the slots
            // declared as AudioClip?.
            if (field.FieldType == typeof(AudioClip))
                field.SetValue(this, Resources.Load<AudioClip>(SoundArt.PathOf(field.Name)));
            else if (field.FieldType == typeof(AudioClip?[]) && SoundArt.Arrays.TryGetValue(field.Name, out var count))
            {
                // The array's length comes from SoundArt.Arrays. An array field with no entry
                // there keeps its empty array.
                var clips = new AudioClip?[count];
                for (var i = 0; i < count; i++) clips[i] = Resources.Load<AudioClip>(SoundArt.PathOf(field.Name, i));
                field.SetValue(this, clips);
            }
        }
    }

    protected override void OnCreate()
    {
        // All conditions must hold before this copy gives way: another player is recorded, alive,
        // in the same world and on a different object. A dead record, or one from an earlier
        // world, does not block a new player.
        if (recorded != null && recorded != this && recorded.IsAlive && recorded.World == World && recorded.Object != Object)
        {
            // The whole object goes, not just the component, and the early return keeps the copy
            // from being kept alive or recorded.
            Object.Destroy();
            return;
        }
        Object.KeepAlive();
        // The search may return this player or another loaded one; this player is recorded only
        // when the search finds nothing.
        recorded = SceneObject.FindComponent<AudioManager>(includeInactive: true) ?? this;
    }

    protected override void OnEnable() => initAudioStatus();

    protected override void OnDestroy()
    {
        // A surplus copy that destroys itself must not wipe the record of the player that stays,
        // hence the comparison.
        if (recorded == this) recorded = null;
    }

    public void initAudioStatus()
    {
        // The first run's notification default goes in before it is read, so the switch shows it.
        MenuScene.WriteNotificationDefault();
        // Sound and music are stored inverted: 0 or a missing key means on, 1 means off.
        // Notifications below use the plain sense, where 0 or a missing key means off.
        isSoundEnabled = Store.GetInt("isSoundEnabled", 0) == 0;
        isMusicEnabled = Store.GetInt("isMusicEnabled", 0) == 0;
        isNotifEnabled = Store.GetInt("isNotifEnabled", 0) != 0;
        // Only switches that are off are announced, so a listener has to start from the "on" state
        // by itself.
        if (!isSoundEnabled) OnSoundStatusChangedEvent?.Invoke(false);
        if (!isMusicEnabled) OnMusicStatusChangedEvent?.Invoke(false);
        if (!isNotifEnabled) OnNotifStatusChangedEvent?.Invoke(false);
    }

    /// <summary>
    /// Takes the wanted state rather than flipping the present one. Passing false stores 1, and
    /// reading that back in initAudioStatus gives false again. It blocks later sounds; it does not
    /// stop one already playing.
    /// </summary>
    public void ToggleSoundStatus(bool state)
    {
        isSoundEnabled = state;
        Store.SetInt("isSoundEnabled", state ? 0 : 1);
        // Written at the end of the frame, so a game killed later keeps the player's choice.
        Store.Flush();
        OnSoundStatusChangedEvent?.Invoke(isSoundEnabled);
    }

    public void ToggleMusicStatus(bool state)
    {
        isMusicEnabled = state;
        Store.SetInt("isMusicEnabled", state ? 0 : 1);
        Store.Flush();
        OnMusicStatusChangedEvent?.Invoke(isMusicEnabled);
    }

    public void ToggleNotifStatus(bool state)
    {
        isNotifEnabled = state;
        Store.SetInt("isNotifEnabled", state ? 1 : 0);
        Store.Flush();
        OnNotifStatusChangedEvent?.Invoke(isNotifEnabled);

        // The value is read back after the listeners have run, so if one of them changed the
        // switch, its choice decides the branch below.
        var stored = Store.GetInt("isNotifEnabled", 0);
        var notifications = Facilities.Current.Notifications;
        if (stored != 0)
        {
            Log.Info("isNotifEnables= " + stored);
            // The service is started only when the configuration allows it and it is not yet
            // initialised; switching on twice does not initialise it twice.
            if (Configuration.instance is { Bildirim: true } && !notifications.IsInitialized)
            {
                notifications.Initialize();
                Log.Info("Notification module is already initalized.");
            }
        }
        else
        {
            // Switching off removes both what is still scheduled and what has already been
            // delivered.
            notifications.CancelAll();
            notifications.ClearDelivered();
            Log.Info("isNotifEnables= " + stored);
            Log.Info("CancelAllPendingLocalNotifications");
        }
    }

    // ---- playing ----

    private void Play(AudioClip? clip)
    {
        if (isSoundEnabled) audioSource?.PlayOneShot(clip);
    }

    private void PlayOne(AudioClip?[] clips, int from, int to)
    {
        if (!isSoundEnabled) return;
        var i = Rand.Range(from, to);
        // The range is set by the caller, not by the array, so a draw past the end plays nothing
        // instead of failing. With 6 clips and a range of 0 to 10, a draw of 7 is silent.
        if (i < clips.Length) audioSource?.PlayOneShot(clips[i]);
    }

    // False when the sound is busy or off; otherwise marks it busy.
    private bool Claim(ref bool busy)
    {
        // While sound is off the flag is left untouched, so no clearing routine is needed. A true
        // result obliges the caller to start the matching reset; without it the sound would stay
        // blocked.
        if (busy || !isSoundEnabled) return false;
        busy = true;
        return true;
    }

    private static void Camera(Action<CameraSize> raise)
    {
        // Without a camera in play the request is simply dropped.
        if (CameraSize.instance is CameraSize camera) raise(camera);
    }

    public void ButtonClickAudio() => Play(Click);
    public void PlayButtonClickSound() => Play(SFX_ButtonClick);
    public void PlayOneShotClip(AudioClip? clip) => Play(clip);
    public void SwapAudio() => Play(tap);
    public void SwapBackAudio() => Play(tapBck);

    public void CookieCrushAudio()
    {
        // The pattern of all throttled sounds: claim, play, start the reset. Two crushes in the
        // same frame give one sound, as the second finds the flag set and returns.
        if (!Claim(ref playingCookieCrush)) return;
        PlayOne(itemCrush, 0, 10);
        RunRoutine(ResetCookieCrushAudio());
    }

    public void BombBreakerAudio()
    {
        if (!Claim(ref playingBomb)) return;
        // Played directly on the source, since Claim has already checked the sound switch.
        audioSource?.PlayOneShot(bomb);
        RunRoutine(ResetBombAudio());
    }

    public void BigBombBreakerAudio()
    {
        // The shake is asked for before Claim, so it happens even when the sound is off or busy.
        Camera(c => c.BigShake = true);
        // The plain, medium and big bomb sounds share playingBomb, so the first one asked for
        // wins. If a medium and a big bomb go off together, one sound is heard but both shakes are
        // requested.
        if (!Claim(ref playingBomb)) return;
        audioSource?.PlayOneShot(bigbombExplode);
        RunRoutine(ResetBombAudio());
    }

    public void MedBombBreakerAudio()
    {
        Camera(c => c.MedShake = true);
        if (!Claim(ref playingBomb)) return;
        audioSource?.PlayOneShot(medbombExplode);
        RunRoutine(ResetBombAudio());
    }

    public void BombExplodeAudio()
    {
        Camera(c => c.Shake = true);
        if (!Claim(ref playingBombExplode)) return;
        audioSource?.PlayOneShot(bombExplode);
        RunRoutine(ResetBombExplodeAudio());
    }

    public void ColRowBreakerAudio()
    {
        if (!Claim(ref playingColRowBreaker)) return;
        audioSource?.PlayOneShot(colRowBreaker);
        RunRoutine(ResetColRowBreakerAudio());
    }

    public void ColRowBreakerExplodeAudio()
    {
        Camera(c => c.MinShake = true);
        if (!Claim(ref playingColRowBreakerExplode)) return;
        audioSource?.PlayOneShot(colRowBreakerExplode);
        RunRoutine(ResetColRowBreakerExplodeAudio());
    }

    public void RainbowAudio()
    {
        if (!Claim(ref playingRainbow)) return;
        audioSource?.PlayOneShot(rainbow);
        RunRoutine(ResetRainbowAudio());
    }

    public void RainbowExplodeAudio()
    {
        if (!Claim(ref playingRainbowExplode)) return;
        audioSource?.PlayOneShot(rainbowExplode);
        RunRoutine(ResetRainbowExplodeAudio());
    }

    public void DropAudio()
    {
        if (!Claim(ref playingDrop)) return;
        PlayOne(drop, 0, 4);
        RunRoutine(ResetDropAudio());
    }

    public void WaffleExplodeAudio()
    {
        if (!Claim(ref playingWaffleExplode)) return;
        audioSource?.PlayOneShot(waffleExplode);
        RunRoutine(ResetWaffleExplodeAudio());
    }

    public void CageExplodeAudio()
    {
        if (!Claim(ref playingCageExplode)) return;
        audioSource?.PlayOneShot(cageExplode);
        RunRoutine(ResetCageExplodeAudio());
    }

    public void MarshmallowExplodeAudio()
    {
        if (!Claim(ref playingMarshmallowExplode)) return;
        audioSource?.PlayOneShot(marshmallowExplode);
        RunRoutine(ResetMarshmallowExplodeAudio());
    }

    public void ChocolateExplodeAudio()
    {
        if (!Claim(ref playingChocolateExplode)) return;
        audioSource?.PlayOneShot(chocolateExplode);
        RunRoutine(ResetChocolateExplodeAudio());
    }

    public void RockCandyExplodeAudio()
    {
        if (!Claim(ref playingRockCandyExplode)) return;
        audioSource?.PlayOneShot(rockCandyExplode);
        RunRoutine(ResetRockCandyExplodeAudio());
    }

    /// <summary>
    /// This sound and the three below have no busy flag, so several calls in one frame sound on top
    /// of each other.
    /// </summary>
    public void CollectTargetAudio() => PlayOne(collectTarget, 0, 5);
    public void GingerbreadAudio() => PlayOne(gingerbread, 0, 8);
    public void GingerbreadExplodeAudio() => PlayOne(gingerbread, 0, 8);
    public void CollectibleExplodeAudio() => PlayOne(gingerbread, 0, 8);

    public void GirlWowSound(int sound)
    {
        // The index comes from the caller and is checked at both ends; anything outside the loaded
        // clips is ignored.
        if (isSoundEnabled && sound >= 0 && sound < girlWowSound.Length) audioSource?.PlayOneShot(girlWowSound[sound]);
    }

    public void GirlTickSound(int sound) { }

    public void PopupTargetAudio() => Play(Target);
    public void PopupCompletedAudio() => Play(completed);
    /// <summary>
    /// Follows the sound switch, although it plays music: PlayOne looks at isSoundEnabled only.
    /// </summary>
    public void PopupCompletedMusicAudio() => PlayOne(completedMusic, 0, 2);
    public void PopupBosTikirtiAudio() => Play(bostikirti);
    public void PopupDolutikirtiAudio() => Play(dolutikirti);
    public void PopupSwoshAudio() => Play(swosh);
    public void PopupBonusCoinsAudio() => Play(bonuscoins);
    public void PopupWinAudio() => Play(Win);
    public void PopupLoseAudio() => Play(Lose);
    public void CoinPayAudio() => Play(coinPay);
    public void CoinAddAudio() => Play(coinAdd);
    public void PopupLevelSkippedAudio() => Play(UIPopupLevelSkipped);
    public void PopupNoMatchesAudio() => Play(NoMatch);
    public void giftsound() => Play(Gift);
    public void giftbuton() => Play(giftvar);
    public void giftgirisAudio() => Play(giftgiris);
    public void SingleBoosterAudio() => Play(singleBooster);
    public void RowBoosterAudio() => Play(rowBooster);
    public void ColumnBoosterAudio() => Play(columnBooster);
    public void RainbowBoosterAudio() => Play(rainbowBooster);
    public void OvenBoosterAudio() => Play(ovenBooster);
    public void amazingAudio() => Play(amazing);
    public void exellentAudio() => Play(exellent);
    public void greatAudio() => Play(great);
    public void Star1Audio() => Play(star1);
    public void Star2Audio() => Play(star2);
    public void Star3Audio() => Play(star3);

    // ---- busy-flag resets ----

    // A sound's flag clears a moment after the sound starts, and sounds start with most pieces that
    // die: each flag has one clearing routine, a reused step machine, rather than a new one each time.
    private sealed class FlagClear(AudioManager audio, Action clear) : IEnumerator
    {
        private bool waited;
        private bool running;

        public object? Current { get; private set; }

        public IEnumerator Begin()
        {
            // A clearing still waiting (its routine stopped, or started twice) keeps its own state.
            if (running) return new FlagClear(audio, clear).Begin();
            running = true;
            waited = false;
            return this;
        }

        public bool MoveNext()
        {
            // First step: hand the engine a wait. Second step: clear and finish. For a drop sound,
            // playingDrop is set by Claim, the first MoveNext yields 0.01 seconds, and the second
            // sets it back to false.
            if (!waited)
            {
                waited = true;
                // The delay is read at this step, so a changed value applies from the next
                // clearing on.
                Current = Wait.Seconds(audio.delay);
                return true;
            }
            Current = null;
            // Marks the machine free again, so the next Begin can reuse it instead of allocating.
            running = false;
            clear();
            return false;
        }

        /// <summary>
        /// Reuse goes through Begin, which rewinds the state; rewinding by Reset is not supported.
        /// </summary>
        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Each stays null until its sound is first claimed, then lives as long as the player.
    /// </summary>
    private FlagClear? cookieCrushClear;
    private FlagClear? bombClear;
    private FlagClear? bombExplodeClear;
    private FlagClear? colRowBreakerClear;
    private FlagClear? colRowBreakerExplodeClear;
    private FlagClear? rainbowClear;
    private FlagClear? rainbowExplodeClear;
    private FlagClear? dropClear;
    private FlagClear? waffleExplodeClear;
    private FlagClear? cageExplodeClear;
    private FlagClear? marshmallowExplodeClear;
    private FlagClear? chocolateExplodeClear;
    private FlagClear? rockCandyExplodeClear;

    /// <summary>
    /// Calling this already marks the machine as running, before any step is taken, so the result
    /// is meant to go straight to RunRoutine.
    /// </summary>
    public IEnumerator ResetCookieCrushAudio() => (cookieCrushClear ??= new(this, () => playingCookieCrush = false)).Begin();
    /// <summary>
    /// Serves all three sounds that claim playingBomb.
    /// </summary>
    public IEnumerator ResetBombAudio() => (bombClear ??= new(this, () => playingBomb = false)).Begin();
    public IEnumerator ResetBombExplodeAudio() => (bombExplodeClear ??= new(this, () => playingBombExplode = false)).Begin();
    public IEnumerator ResetColRowBreakerAudio() => (colRowBreakerClear ??= new(this, () => playingColRowBreaker = false)).Begin();
    public IEnumerator ResetColRowBreakerExplodeAudio() => (colRowBreakerExplodeClear ??= new(this, () => playingColRowBreakerExplode = false)).Begin();
    public IEnumerator ResetRainbowAudio() => (rainbowClear ??= new(this, () => playingRainbow = false)).Begin();
    public IEnumerator ResetRainbowExplodeAudio() => (rainbowExplodeClear ??= new(this, () => playingRainbowExplode = false)).Begin();
    public IEnumerator ResetDropAudio() => (dropClear ??= new(this, () => playingDrop = false)).Begin();
    public IEnumerator ResetWaffleExplodeAudio() => (waffleExplodeClear ??= new(this, () => playingWaffleExplode = false)).Begin();
    public IEnumerator ResetCageExplodeAudio() => (cageExplodeClear ??= new(this, () => playingCageExplode = false)).Begin();
    public IEnumerator ResetMarshmallowExplodeAudio() => (marshmallowExplodeClear ??= new(this, () => playingMarshmallowExplode = false)).Begin();
    public IEnumerator ResetChocolateExplodeAudio() => (chocolateExplodeClear ??= new(this, () => playingChocolateExplode = false)).Begin();
    public IEnumerator ResetRockCandyExplodeAudio() => (rockCandyExplodeClear ??= new(this, () => playingRockCandyExplode = false)).Begin();
}

/// <summary>Relays three animation events to the sound player.</summary>
#pragma warning disable CS8981 // the game's own name for it
public sealed class sescal : Component
#pragma warning restore CS8981
{
    /// <summary>
    /// Shares playingDrop with the falling pieces, so the event is silent when a drop sound has
    /// just started. Without a player, nothing happens.
    /// </summary>
    public void zipla() => AudioManager.instance?.DropAudio();
    public void bostikirti() => AudioManager.instance?.PopupBosTikirtiAudio();
    public void dolutikirti() => AudioManager.instance?.PopupDolutikirtiAudio();
}
