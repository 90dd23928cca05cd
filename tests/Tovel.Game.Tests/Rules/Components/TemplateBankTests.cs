/*
 * Exercises the terrain and gameplay banks that TemplateBanks.Ensure puts on one shared object,
 * using the templates of the catalogue. The constructor starts recording log lines before the
 * banks are set up, and failure tests look for their messages in that list. Asynchronous loads go
 * through Await, which turns the engine loop until the task is done. The last tests cover
 * duplicate unit templates and the effect objects that the terrain bank keeps between calls.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Game.Tests.Scenes.Templates;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Rules.Components;

/// <summary>The two template banks as the game sets them up: loads by address, their failures, the shared effect instances.</summary>
[Collection("Static")]
public sealed class TemplateBankTests : TemplateFixture, IDisposable
{
    private readonly List<LogEntry> _lines = [];
    private readonly TerrainAssetBank _terrain;
    private readonly GameplayPrefabBank _gameplay;

    public TemplateBankTests()
    {
        Log.LineWritten += _lines.Add;
        MainThreadContext.Install();
        var banks = TemplateBanks.Ensure();
        _terrain = banks.GetComponent<TerrainAssetBank>()!;
        _gameplay = banks.GetComponent<GameplayPrefabBank>()!;
    }

    /// <summary>
    /// The class names IDisposable again so that this explicit version is the one reached through
    /// the interface, which is how xUnit disposes a test class. It must call the base itself, or
    /// the fixture's own clean-up would be skipped.
    /// </summary>
    void IDisposable.Dispose()
    {
        // Removal works because two delegates made from the same method on the same list compare
        // equal. Left in place, the static event would keep feeding this test's list.
        Log.LineWritten -= _lines.Add;
        GameManager.currentGame = null;
        base.Dispose();
    }

    /// <summary>
    /// The loop is turned before the result is taken, since blocking at once could wait for work
    /// that only this thread would run. A failed task also counts as completed; GetResult then
    /// throws its own exception instead of an AggregateException.
    /// </summary>
    private static T Await<T>(Task<T> task)
    {
        Assert.True(EngineLoop.RunUntil(() => task.IsCompleted, 20, 0f), "the load did not complete");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_set_up_fills_both_banks_and_they_run_the_scene()
    {
        Assert.Same(_terrain, TerrainAssetBank.instance);
        Assert.Same(_gameplay, GameplayPrefabBank.instance);
        Assert.Same(TemplateCatalogue.BorderCell, _terrain.borderCell);
        Assert.Same(TemplateCatalogue.FogMaterial, _terrain.mapMat);
        // Keys are sorted by enum value, because a dictionary promises no order.
        Assert.Equal([UnitType.pupil, UnitType.caravan, UnitType.encounter], _gameplay.unitPrefabByType.Keys.Order());
        Assert.Equal(BuildingType.sawmill, _gameplay.LoadBuilding(BuildingType.sawmill).type);
        Assert.Equal(BuildingType.sawmill, _gameplay.LoadGhostBuilding(BuildingType.sawmill).type);
        Assert.Throws<KeyNotFoundException>(() => _gameplay.LoadBuilding(BuildingType.none));
        // Calling the set-up again returns the object that already carries the banks, so Ensure
        // may be called repeatedly.
        Assert.Same(_terrain.GameObject, TemplateBanks.Ensure());
    }

    /// <summary>
    /// The set number is the tribe plus one, so tribe 2 reads from Set3. The mix picks the resource
    /// folder, such as 4 for fish, and an aura cell uses the plain folder.
    /// </summary>
    [Theory]
    [InlineData(0, CellType.forest, 14010, "Set1/forest/woodstone/0")]
    [InlineData(0, CellType.plain, 2, "Set1/plain/wood/0")]
    [InlineData(2, CellType.aura, 0, "Set3/plain/none/0")]
    [InlineData(1, CellType.lake, 4, "Set2/lake/fish/0")]
    public void A_terrain_is_loaded_by_the_address_of_its_set_type_and_mix(int tribe, CellType type, int mix, string address)
    {
        var game = new GameObject("Game").AddComponent<GameData>();
        game.tribe = new TribeSO { id = tribe };
        GameManager.currentGame = game;

        var template = Await(_terrain.GetRandomVariation(tribe, type, mix));

        // Comparing by reference shows that the asynchronous and the blocking load hand out the
        // same template object.
        Assert.Same(_terrain.GetPrefab(address), template);
    }

    [Fact]
    public void A_plain_without_resources_takes_one_of_seven_variations_and_a_border_comes_at_once()
    {
        var seen = new HashSet<int>();
        // With seven variations drawn evenly, 60 loads practically never show three or fewer, so
        // the count check below is not a matter of luck.
        for (var i = 0; i < 60; i++)
        {
            var plain = Await(_terrain.GetRandomVariation(0, CellType.plain, 0));
            Assert.Equal(CellType.plain, plain.type);
            seen.Add(plain.variationID);
        }
        Assert.Subset(new HashSet<int>([0, 1, 2, 3, 4, 5, 6]), seen);
        Assert.True(seen.Count > 3, "the variations are drawn");
        var border = _terrain.GetRandomVariation(0, CellType.none, 0);
        // Checked before Await turns the loop, which proves that the border needs no frame to
        // arrive.
        Assert.True(border.IsCompletedSuccessfully);
        Assert.Same(_terrain.borderCell, Await(border));
    }

    [Fact]
    public void A_missing_terrain_is_reported_by_the_asynchronous_load_and_quietly_by_the_blocking_one()
    {
        Assert.Null(Await(_terrain.LoadCell("Set1/plain/none/9")));
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Message == "FAILED TO LOAD Set1/plain/none/9");
        // Without this the error just recorded would still be in the list and the check for
        // silence would fail.
        _lines.Clear();

        Assert.Null(_terrain.GetPrefab("Set9/plain/none/0"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void Points_of_interest_load_by_terrain_or_by_variation_and_a_missing_one_is_named()
    {
        // The second argument selects the overload: a cell type looks for a matching terrain, a
        // number names the variation, and leaving it out gives one from 0 to 6.
        var byTerrain = Await(_gameplay.LoadPOI(PoIType.temple, CellType.mountain));
        Assert.Equal((PoIType.temple, CellType.mountain), (byTerrain!.type, byTerrain.cellType));

        var byVariation = Await(_gameplay.LoadPOI(PoIType.remains, 4));
        Assert.Equal((PoIType.remains, 4), (byVariation.type, byVariation.variation));
        Assert.InRange(Await(_gameplay.LoadPOI(PoIType.aura)).variation, 0, 6);
        Assert.NotNull(Await(_gameplay.LoadEncounter()));

        Assert.Null(Await(_gameplay.LoadPOI(PoIType.aura, CellType.none)));
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("NO POI With none and name PointOfInterest/Aura_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_unit_template_of_a_type_is_skipped_with_a_warning()
    {
        // The holder starts inactive so that the bank does not build its map while unitPrefabs is
        // still empty. Switching it on below, once both templates are listed, is what fills the
        // map.
        var holder = new GameObject("Bank", null, active: false);
        var bank = holder.AddComponent<GameplayPrefabBank>();
        var first = TemplateCatalogue.UnitTemplates[0];
        var second = EngineObject.Instantiate(first);
        bank.unitPrefabs.AddRange([first, second]);

        holder.SetActive(true);

        Assert.Same(first, bank.unitPrefabByType[UnitType.pupil]);
        Assert.Single(_lines, l => l.Level == LogLevel.Warning && l.Message == "pupil unit already added");
    }

    [Fact]
    public void The_puff_is_one_shared_instance_made_again_after_it_died_and_each_cell_gets_one_aura_tint()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var cell = new GameObject("Cell").AddComponent<CellInfo>();

        _terrain.SetFxPoofActivated(true, a.Transform);
        var poof = _terrain.FXpoofInstance!;
        _terrain.SetFxPoofActivated(false, b.Transform);
        Assert.Same(poof, _terrain.FXpoofInstance);
        Assert.Same(b.Transform, poof.Transform.Parent);
        Assert.False(poof.ActiveSelf);
        EngineObject.Destroy(b);
        // Destroy takes effect only as the loop runs. The puff is a child of b by then and dies
        // with it, so the next call has to make a new one.
        Frames(1);
        _terrain.SetFxPoofActivated(true, a.Transform);
        Assert.NotSame(poof, _terrain.FXpoofInstance);
        Assert.Same(a.Transform, _terrain.FXpoofInstance!.Transform.Parent);

        _terrain.SetAuraCell(cell, true, false);
        var tint = _terrain.auraCells[cell];
        // The cell is the key, so the second call reuses the tint and only switches it from bonus
        // to malus.
        _terrain.SetAuraCell(cell, false, true);
        Assert.Same(tint, _terrain.auraCells[cell]);
        Assert.Same(cell.Transform, tint.Transform.Parent);
        Assert.True(tint.MalusShown && !tint.BonusShown);
    }
}
