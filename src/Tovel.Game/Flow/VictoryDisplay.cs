using System.Globalization;
using Tovel.Campaign;
using Tovel.Effects;
using Tovel.Pupils;

namespace Tovel.Flow;

/// <summary>
/// The window that ends a won run. A free run is scored, its statistics move into the profile,
/// its records and kept job bonuses are recorded, tribes and traits are unlocked (each new trait
/// is an achievement) and the unlocks are listed; a campaign chapter is marked done instead.
/// Either way the profile is saved and the run's save deleted.
/// </summary>
public partial class VictoryDisplay : Behaviour
{
    /// <summary>Trait buttons of the window when the window does not say otherwise.</summary>
    public const int DefaultPoolSize = 6;

    /// <summary>Index of the next free trait button.</summary>
    public int id;

    /// <summary>The score of the last victory; 0 before one, and for a campaign chapter.</summary>
    public int lastScore;

    /// <summary>The window is open.</summary>
    public bool opened;

    /// <summary>Opens the window on a won run.</summary>
    public void Open()
    {
        HideAllUnlocks();
        opened = true;
        UI_SoundPlayer.PlaySound(UISound.victory);
        // The map stays still behind the window; leaving for the menu builds a new camera anyway.
        World.CameraControlsScript.Set(false);
        unlocksShown = false;
        var game = GameManager.currentGame;
        if (CampaignManager.currentGameIsCampaign)
        {
            EndChapter();
        }
        else
        {
            EndFreeRun(game);
        }
        Loader.SaveProfile();
        Loader.DeleteSave(game?.gameName ?? string.Empty, true);
        ShowWindow();
    }

    /// <summary>Leaves the won run: back to the main menu, or to the campaign's end of chapter.</summary>
    public void Close()
    {
        GameManager.onReturnToMain();
        opened = false;
        HideWindow();
        if (CampaignManager.currentGameIsCampaign)
        {
            CampaignManager.onEndChapter();
            return;
        }
        GameManager.currentGame?.Defeat();
        LoadingCanvas.instance?.LoadScene("Main");
    }

    /// <summary>Empties the unlock area: no tribe, no trait, no overflow marker.</summary>
    public void HideAllUnlocks()
    {
        id = 0;
        plusTraits = false;
        unlockedTribe = null;
        traitsPool.Clear();
    }

    private void EndFreeRun(GameData? game)
    {
        var tribeId = game?.tribe?.id ?? -1;
        Constants.Log("Victory! " + tribeId.ToString(CultureInfo.InvariantCulture));
        lore = nameof(LangKeys.GAMEPLAY_VICTORY_TEXT);
        scoreShown = true;
        var stats = game?.stats ?? new();
        var run = VictoryScore.Count(stats.karma);
        lastScore = run.Score;
        scoreDetail = run.Detail;
        total = run.Score.ToString(CultureInfo.InvariantCulture);
        saveStateIntoProfile(true, run.P);
        if (game?.tribe is not { } tribe || tribe.id < 0)
        {
            return;
        }
        var profile = GameManager.profile;
        var tribeStats = profile.statsByTribeId[tribe.id];
        totals.highScore = Math.Max(totals.highScore, run.Score);
        tribeStats.highScore = Math.Max(tribeStats.highScore, run.Score);
        foreach (var bonus in run.KeptBonuses)
        {
            AddOnce(totals.bonusesSaved, bonus);
        }
        UnlockTribes(tribe.id);
        UnlockTraits(run, stats, tribe);
    }

    private void EndChapter()
    {
        scoreShown = false;
        var chapter = CampaignManager.currentChapter;
        AddOnce(totals.chapterDone, chapter);
        lore = "CAMPAIGN_" + (chapter + 1).ToString("D2", CultureInfo.InvariantCulture) + "_VICTORY";
        GameManager.onAchievementUnlocked(10000 + chapter + 1);
        var count = UnitManager.units.Values.Count(static u => u && u.owned && u.type != UnitType.caravan);
        saveStateIntoProfile(true, count);
    }

    private void UnlockTribes(int tribeId)
    {
        var unlocked = GameManager.profile.unlockedTribes;
        var n = STribesBank.tribeById.Count;
        if (tribeId + 1 < n && !unlocked.Contains(tribeId + 1))
        {
            unlocked.Add(tribeId + 1);
            unlocksShown = true;
            unlockedTribe = STribesBank.tribeById.GetValueOrDefault(tribeId + 1);
        }
        if (tribeId + 4 < n)
        {
            AddOnce(unlocked, tribeId + 4);
        }
        for (var i = 1; i <= tribeId; i++)
        {
            AddOnce(unlocked, i);
        }
    }

    private static void AddOnce(List<int> list, int value)
    {
        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }
}
