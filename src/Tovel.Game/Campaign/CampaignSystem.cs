namespace Tovel.Campaign;

/// <summary>The campaign's scene component. Only the release on leaving a game is here so far.</summary>
public class CampaignSystem : Behaviour
{
    /// <summary>
    /// Launches a chapter of the campaign in the running game scene; false when it cannot be
    /// launched. No chapter can be played yet, so none is launched.
    /// </summary>
    [StandIn("Campaign")]
    public bool LaunchTutorial(int chapterId)
    {
        // TODO: the chapters' hand-made halts and goal chains come with the campaign.
        Log.Warning("[CAMPAIGN] Chapter " + chapterId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cannot be launched: the campaign's chapters are not in the game yet.");
        return false;
    }

    /// <summary>Ends the campaign's hold on the game: clears the campaign flag.</summary>
    [StandIn("Campaign")]
    public void Unregister()
    {
        // TODO: the goal chains and the interface restrictions are released here once the campaign has them.
        CampaignManager.currentGameIsCampaign = false;
    }
}
