namespace Tovel.Campaign;

/// <summary>The campaign's scene component. Only the release on leaving a game is here so far.</summary>
public class CampaignSystem : Behaviour
{
    /// <summary>Ends the campaign's hold on the game: clears the campaign flag.</summary>
    [StandIn("Campaign")]
    public void Unregister()
    {
        // TODO: the goal chains and the interface restrictions are released here once the campaign has them.
        CampaignManager.currentGameIsCampaign = false;
    }
}
