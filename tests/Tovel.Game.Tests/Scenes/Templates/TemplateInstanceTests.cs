/*
 * Checks that copies of the registered unit, cell and building templates share no mutable state
 * with each other or with their template, and that the references checked in a copy point into
 * that copy. The base class resets the game state and registers the templates before each test,
 * then resets again on dispose. The tests take a template from a catalogue, instantiate it, and
 * most then change one copy and read the other. Catalogue, selection and engine loop are static,
 * so the class needs the fixture's reset to start from a known state.
 */
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Scenes.Templates;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because they all reach the same static state.
/// </summary>
[Collection("Static")]
public sealed class TemplateInstanceTests : TemplateFixture
{
    [Theory]
    [InlineData(UnitType.pupil)]
    [InlineData(UnitType.caravan)]
    [InlineData(UnitType.encounter)]
    public void Selecting_one_unit_lights_it_alone_and_leaves_its_template_dark(UnitType type)
    {
        // Single also fails when a type is missing from the catalogue or registered twice.
        var template = TemplateCatalogue.UnitTemplates.Single(u => u.type == type);
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Frames(1);
        SelectionManager.Select(a);
        Frames(2);

        // The colour is read only after two frames of 0.1 s, since the light is a pulse that has
        // to pass 0.5 first.
        var lit = a.colorables[0]!.SharedMaterial!.EmissionColor.R;
        Assert.True(lit > 0.5f, $"the selected unit pulses, got {lit}");
        Assert.All(b.colorables, r => Assert.Equal(0f, r!.SharedMaterial!.EmissionColor.R));
        Assert.All(template.colorables, r => Assert.Equal(0f, r!.SharedMaterial!.EmissionColor.R));
        // Separate material instances are what keep the light apart: with one shared material, the
        // emission written for the first copy would show on the second as well.
        Assert.NotSame(a.colorables[0]!.SharedMaterial, b.colorables[0]!.SharedMaterial);
    }

    [Fact]
    public void Unit_templates_hold_every_part_the_unit_refers_to_inside_themselves()
    {
        // The order is part of the check: index 2 below and index 0 in the building test pick a
        // unit by its position.
        Assert.Equal([UnitType.pupil, UnitType.caravan, UnitType.encounter], TemplateCatalogue.UnitTemplates.Select(u => u.type));
        foreach (var unit in TemplateCatalogue.UnitTemplates)
        {
            var copy = EngineObject.Instantiate(unit);
            var t = copy.Transform;
            // A reference left pointing at the template's own parts would fail here, because those
            // hang under the template's transform and not under the copy's.
            Assert.True(copy.body!.Transform.IsChildOf(t) && copy.collar!.Transform.IsChildOf(t), unit.type.ToString());
            Assert.All(copy.colorables.Concat(copy.pColorables), r => Assert.True(r!.Transform.IsChildOf(t)));
            Assert.All(new[] { copy.headRoot, copy.tailRoot, copy.rHandRoot, copy.lHandRoot }, r => Assert.True(r!.IsChildOf(t)));
            Assert.All(new[] { copy.flag, copy.levelUpFx, copy.sickFx, copy.healFx, copy.deathFx, copy.inactiveFx, copy.hitFx }, o => Assert.False(o!.ActiveSelf));
            Assert.Same(copy.GameObject, copy.animator!.GameObject);
            Assert.NotNull(copy.animator.Controller!.FindState("Walk"));
            Assert.NotNull(copy.balloon);
            var loads = copy.resourceBalloon.Select(r => r.resource).ToList();
            // One balloon per resource is expected, in the order of the enum values and without
            // duplicates, so a new resource type fails here until the unit templates carry a
            // balloon for it.
            Assert.Equal(Enum.GetValues<ResourceType>().Where(r => r is not ResourceType.none and not ResourceType.length), loads);
            Assert.All(copy.resourceBalloon, r => Assert.True(r.root!.Transform.IsChildOf(t) && !r.root.ActiveSelf));
        }
        // Index 2 is the encounter, by the order asserted at the top.
        Assert.False(TemplateCatalogue.UnitTemplates[2].owned);
    }

    [Fact]
    public void Two_cells_from_one_template_keep_their_own_highlight_props_and_lists()
    {
        var template = AssetCatalogue.Load<CellInfo>("Set2/forest/woodmeat/0")!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        // The cell set-up gives the ground its own material; the highlight lights it.
        a.baseMat = a.baseMesh!.Material;
        // The colour goes to the material just taken for the first copy, so the second copy and
        // the template must both still draw black.
        a.baseMat.EmissionColor = new Color(0.4f, 0.4f, 0.4f);
        Assert.Equal(Color.Black, b.baseMesh!.DrawMaterial!.EmissionColor);
        Assert.Equal(Color.Black, template.baseMesh!.DrawMaterial!.EmissionColor);

        a.resources[0].root!.SetActive(false);
        Assert.True(b.resources[0].root!.ActiveSelf);
        Assert.NotSame(a.resources, b.resources);
        Assert.True(b.resources[0].root!.Transform.IsChildOf(b.Transform));
        Assert.True(b.decoration!.Transform.IsChildOf(b.exploredTerrain!.Transform));
        // Emptying one copy's list must leave the other's single entry in place, and that entry
        // must be the second copy's own decoration, not the template's.
        a.unburnedStates.Clear();
        Assert.Single(b.unburnedStates);
        Assert.Same(b.decoration, b.unburnedStates[0]);
        Assert.True(b.burnStates[0]!.Transform.IsChildOf(b.Transform));
        Assert.Same(b.GameObject, b.anim!.GameObject);
        Assert.True(b.fireFX!.Transform.IsChildOf(b.Transform) && !b.fireFX.ActiveSelf);
    }

    [Fact]
    public void Every_building_type_has_a_building_and_a_ghost_and_their_copies_share_no_state()
    {
        foreach (var type in BuildingTemplates.Types)
        {
            var b = TemplateCatalogue.Building(type);
            Assert.Equal(type, b.type);
            // The three arrays hold one slot per tier, so a tier index valid for one is valid for
            // the others.
            Assert.Equal(BuildingTemplates.TierCount, b.staticTierRoots.Length);
            Assert.Equal(BuildingTemplates.TierCount, b.mobileTierRoots.Length);
            Assert.Equal(BuildingTemplates.TierCount, b.fireFX.Length);
            Assert.NotNull(b.foundations);
            Assert.NotNull(b.totem);
            Assert.Equal(type, TemplateCatalogue.Ghost(type).type);
            // Repeated calls return the same object, not a fresh copy, so a caller that wants to
            // change a building has to instantiate it first.
            Assert.Same(b, TemplateCatalogue.Building(type));
        }
        // A type without a template throws instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => TemplateCatalogue.Building(BuildingType.none));

        var template = TemplateCatalogue.Building(BuildingType.sawmill);
        var x = EngineObject.Instantiate(template);
        var y = EngineObject.Instantiate(template);
        x.staticTierRoots[1]!.SetActive(false);
        x.workers.Add(EngineObject.Instantiate(TemplateCatalogue.UnitTemplates[0]));
        Frames(1);
        x.totemCicles[0]!.SetInteger("id", 3);
        Assert.True(y.staticTierRoots[1]!.ActiveSelf);
        Assert.Empty(y.workers);
        // Only the leak is tested: whatever value the second copy holds, it must not be the 3 set
        // on the first.
        Assert.NotEqual(3, y.totemCicles[0]!.GetInteger("id"));
        Assert.True(y.totemCicles[0]!.Transform.IsChildOf(y.totem!.Transform));
    }

    [Fact]
    public void The_bank_tables_hold_the_effects_the_fog_and_the_base_mesh()
    {
        Assert.NotNull(TemplateCatalogue.Puff.GetComponent<ParticleSystem>());
        var aura = TemplateCatalogue.AuraCellPrefab;
        Assert.True(aura.bonus!.Transform.IsChildOf(aura.Transform) && aura.malus!.Transform.IsChildOf(aura.Transform));
        // Neither effect may start by itself when an aura cell appears.
        Assert.False(aura.bonus.Main.PlayOnAwake || aura.malus.Main.PlayOnAwake);
        Assert.NotNull(TemplateCatalogue.BurnedBuilding.GetComponentInChildren<MeshRenderer>(true));
        // The unexplored cell shows the plain ground in the fog; the plain's own ground is that mesh.
        Assert.Same(TemplateCatalogue.BaseCellMesh, AssetCatalogue.Load<CellInfo>("Set1/plain/none/3")!.baseMesh!.Mesh);
        // The property pattern also fails on a null material.
        Assert.True(TemplateCatalogue.FogMaterial is { Lit: true, Transparent: false }, "the fog bakes with the map");
        Assert.True(AssetCatalogue.Load<CellInfo>("Set1/hill/stone/0")!.baseMesh!.IsStatic);
    }
}
