using Tovel.Buildings;
using Tovel.Commands;
using BrixTools;
using Tovel.Foundation;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Hud;
using Tovel.Pupils;
using Tovel.Rules;
using Tovel.Scenes;

namespace Tovel.Game.Tests.Hud;

/// <summary>
/// A real new game's map with the caravan settled, the in-game root's build menu drawn with its
/// cards and tabs, a builder pupil, a full stock, and every event of the menu and the cards
/// recorded in order. Reset before and after every test.
/// </summary>
public abstract class BuildMenuFixture : IDisposable
{
    protected readonly BuildPanel Menu;
    protected readonly UnitData Builder;
    protected readonly List<string> Events = [];

    protected BuildMenuFixture(bool settle = true)
    {
        GameState.Reset();
        Assert.True(CommandData.Load(DataLoader.DefaultDataDir(), TextWriter.Null, "test"));
        MapGenCommand.SetUpTemplates();
        CommandData.StartNewGame(STribesBank.tribeById[0], 2);
        if (settle)
        {
            Assert.NotNull(BuildingsCommand.Settle());
        }
        // The tribe's own packed buildings are left out: each test packs what it needs.
        ResourceManager.packedBuildings.Clear();
        Builder = UnitManager.units.Values.First(static u => u.type == UnitType.pupil);
        Menu = BuildPanelWidgets.Build(GameManager.currentGame!.gameUI!.buildPanel!);
        foreach (var r in Enum.GetValues<ResourceType>())
        {
            ResourceManager.stockByResource[r] = 500;
        }
        BuildPanel.onOpen += () => Events.Add("open");
        BuildPanel.onCatOpen += c => Events.Add("cat " + c);
        BuildPanel.onOpenAppend += () => Events.Add("append");
        BuildPanel.onOpenPacked += () => Events.Add("packed");
        BuildWindow.onBuildingButtonOpen += t => Events.Add("card " + t);
    }

    public void Dispose()
    {
        GameState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>The types on the cards whose main button shows, in card order.</summary>
    protected List<BuildingType> Shown() =>
        [.. Menu.buttons.Where(static b => b.GameObject.ActiveInHierarchy && b.mainIcon!.GameObject.ActiveSelf).Select(static b => b.currentType)];

    protected static void Select(BuildWindow card) => EventSystem.SetSelected(card.mainIcon!.GameObject);

    /// <summary>Packs <paramref name="count"/> new mobile buildings into the caravan, sawmills then quarries alternately.</summary>
    protected static List<BuildingData> Pack(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var b = BuildingManager.NewPackedBuilding(i % 2 == 0 ? BuildingType.sawmill : BuildingType.quarry, null, 9000 + i);
            ResourceManager.packedBuildings.Add(b);
        }
        return ResourceManager.packedBuildings;
    }

    /// <summary>A random event registered in the data, as a prevention entry.</summary>
    protected static ModifierData Event(int n = 0)
    {
        var id = SGameEffectBank.aleaById.Keys.Order().ElementAt(n);
        return new ModifierData { type = ModifierType.alea, id = id };
    }

    protected static string Title(ModifierData m) => Lang.GetText("ALEA_TITLE_" + SGameEffectBank.aleaById[m.id].nameKey);

    protected static string CantBuild => Lang.GetText(nameof(LangKeys.GAMEPLAY_ERROR_CANTBUILD));

    /// <summary>Gives the pupil a job bonus that lets it always build and deploy.</summary>
    protected static void AlwaysBuilds(UnitData u)
    {
        var bonus = new JobBonusSO { id = 987654, canAlwaysBuildAndDeploy = true };
        SJobsAssetBank.jobBonusById[bonus.id] = bonus;
        u.activeMods.Add(new ModifierData { type = ModifierType.job, id = bonus.id });
        Assert.True(UnitManager.CanAlwaysBuildAndDeploy(u), "the bonus does not count for the pupil");
    }
}
