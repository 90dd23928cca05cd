using Tovel.Flow;
using Tovel.Foundation;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Flow;

/// <summary>The start-bonus offer when a game starts: only for a predefined tribe at its first halt after a run lost on the road.</summary>
[Collection("Static")]
public sealed class StartBonusTests : IDisposable
{
    private readonly TemporaryDataFolder _folder = new();

    public StartBonusTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(0, 0, 2, "0,0", 0, 1)] // the arrival day: a one-day counter
    [InlineData(0, 1, 2, "0,0", 1, 0)] // a game started on day 1 (a load): at once
    [InlineData(0, 2, 2, "0,0", 0, 0)]
    [InlineData(-1, 1, 2, "0,0", 0, 0)] // a custom tribe
    [InlineData(0, 1, 0, "0,0", 0, 0)] // the last run did not travel
    [InlineData(0, 1, 2, "1,3", 0, 0)] // not the first halt
    public void A_game_start_offers_the_start_bonus_only_after_a_run_lost_on_the_road(int tribeId, int day, int lastTravels, string indices, int offersAtOnce, int counters)
    {
        MapPreviewScene.EnsureData();
        var system = HeadlessGame.Build();
        var game = system.game!;
        game.tribe = new TribeSO { id = tribeId };
        var at = indices.Split(',');
        game.journey = new JourneyData { indices = new Vector2Int(int.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture)) };
        GameManager.profile.lastGameTravelCount = lastTravels;
        TurnManager.Init((int)TurnPhase.planning, 10);
        for (var i = 0; i < day * 3; i++)
        {
            TurnManager.NextPhase();
        }
        Assert.Equal(day, TurnManager.currentMapTurnCount);

        system.StartGame();

        var offers = game.gameUI!.encounterWindow!.offers;
        Assert.Equal(offersAtOnce, offers.Count);
        Assert.All(offers, static o => Assert.Equal(3, o.Count));
        Assert.Equal(counters, TurnManager.turnCounters.Count);
    }
}
