namespace Tovel.Campaign;

/// <summary>Fills <see cref="SCampaignBank"/> when it wakes in the "Preload" scene, then removes itself.</summary>
public class CampaignBank : Behaviour
{
    /// <summary>Seed of the run's generator for every chapter.</summary>
    internal int seed;

    /// <summary>The chapters written so far, in order; the campaign's later chapters have no entry yet.</summary>
    internal List<Chapter> chapters = [];

    /// <inheritdoc/>
    protected override void OnAwake()
    {
        Register();
        Destroy(this);
    }

    /// <summary>Makes the listed chapters the campaign.</summary>
    internal void Register()
    {
        SCampaignBank.campaign = new CampaignSO { seed = seed, chapters = [.. chapters] };
    }
}

/// <summary>The campaign the data defines; empty until the data is read.</summary>
public static class SCampaignBank
{
    /// <summary>The campaign.</summary>
    public static CampaignSO campaign = new();

    /// <summary>The chapter of that index, or none when the campaign has no data for it yet.</summary>
    public static Chapter? ChapterAt(int index) => index >= 0 && index < campaign.chapters.Count ? campaign.chapters[index] : null;

    internal static void Reset() => campaign = new CampaignSO();
}
