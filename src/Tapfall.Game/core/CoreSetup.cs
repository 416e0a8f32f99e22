using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>Makes the long-lived core objects the way the start scene does, when they are not there yet.</summary>
public static class CoreSetup
{
    /// <summary>
    /// Creates "Configuration" with the edition's values and "CoreData" with a new player's start
    /// values (then loads the save), each kept across scene loads. Existing ones are left alone.
    /// An unknown edition throws <see cref="ArgumentException"/> before anything is made.
    /// </summary>
    public static void EnsureLongLivedObjects(string edition)
    {
        if (!EditionProfiles.IsKnown(edition))
            throw new ArgumentException($"unknown edition \"{edition}\"; the editions are {string.Join(", ", EditionProfiles.Names)}", nameof(edition));

        if (Configuration.instance == null)
        {
            // Values go on while the object is inactive, so they are in place when it wakes.
            var obj = new SceneObject("Configuration");
            obj.SetActive(false);
            var config = obj.AddComponent<Configuration>();
            EditionProfiles.Apply(config, edition);
            obj.SetActive(true);
        }

        if (CoreData.instance == null)
        {
            var obj = new SceneObject("CoreData");
            obj.SetActive(false);
            var data = obj.AddComponent<CoreData>();
            NewPlayer(data);
            obj.SetActive(true);
        }
    }

    /// <summary>What a player without a save starts with: every counter 0, level 1 open, no records.</summary>
    public static void NewPlayer(CoreData d)
    {
        d.playerCoin = 0;
        d.openedLevel = 1;
        d.playerStars = 0;
        d.playerPuan = 0;
        d.giftAmount = 0;
        d.toplamScore = 0;
        d.singleBreaker = d.rowBreaker = d.columnBreaker = d.rainbowBreaker = d.ovenBreaker = 0;
        d.beginFiveMoves = d.beginRainbow = d.beginBombBreaker = 0;
    }
}
