/*
 * Checks UnitData: its state predicates, its starting values, the emission pulse of a selected
 * unit and what a copy takes over from its template. Pulse tests build a unit with NewUnit, run
 * one frame, select through SelectionManager and then read the emission after each frame.
 * Selecting another unit is how they deselect the first. Expected readings are slices of Pulse or
 * short lists that continue from a known point in it, so a change to the step length or the pulse
 * shape affects many tests together.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Flow;
using Tovel.Rules;

namespace Tovel.Game.Tests.Rules.Components;

[Collection("Static")]
public sealed class UnitDataTests : ComponentFixture
{
    // The pulse read after each 0.1 s frame from the selection on: ten falling steps, the rise of
    // ten steps, a frame held at full by the rise's last wait, then the fall again.
    private static readonly float[] Pulse =
        [1f, .9f, .8f, .7f, .6f, .5f, .4f, .3f, .2f, .1f, .1f, .2f, .3f, .4f, .5f, .6f, .7f, .8f, .9f, 1f, 1f, 1f, .9f, .8f];

    /// <summary>
    /// Each renderer gets the same material on purpose: a pulse that wrote to it directly would
    /// light them together. The returned array is the very one placed in colorables, so a test that
    /// needs a different list assigns a new one before the first frame.
    /// </summary>
    private static (UnitData Unit, MeshRenderer[] Renderers) NewUnit(Material shared, int renderers = 1)
    {
        var go = new GameObject("Unit");
        var unit = go.AddComponent<UnitData>();
        var list = new MeshRenderer[renderers];
        for (var i = 0; i < renderers; i++)
        {
            var part = new GameObject("Part" + i);
            part.Transform.SetParent(go.Transform, false);
            list[i] = part.AddComponent<MeshRenderer>();
            list[i].SharedMaterial = shared;
        }
        unit.colorables = list;
        return (unit, list);
    }

    /// <summary>
    /// The frame runs before the reading, so entry 0 is the value one step after the call, not the
    /// value at the time of the call.
    /// </summary>
    private static List<float> Record(MeshRenderer r, int frames)
    {
        var seen = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            seen.Add(Emission(r));
        }
        return seen;
    }

    private static void AssertSequence(IReadOnlyList<float> expected, IReadOnlyList<float> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            // The tolerance absorbs the rounding that repeated steps of 0.1 build up. Frames are
            // counted from 1 in the message, so "frame 3" is index 2.
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4f, $"frame {i + 1}: expected {expected[i]}, got {actual[i]}");
        }
    }

    /// <summary>
    /// Owned needs both the flag and an active object. Active is false only for an owned unit that
    /// is switched off; a unit that isn't owned stays active either way. IsWorking needs Active
    /// plus at least one of the five kinds of work, so the switched-off owned unit with a building
    /// and a recipe does not work, while the unowned one with a recipe does.
    /// </summary>
    [Theory]
    // object on, owned, building, poi, target unit, morphing id, recipe -> Owned, Active, IsWorking
    [InlineData(true, true, false, false, false, 0, "", true, true, false)]
    [InlineData(true, true, true, false, false, 0, "", true, true, true)]
    [InlineData(true, true, false, true, false, 0, "", true, true, true)]
    [InlineData(true, true, false, false, true, 0, "", true, true, true)]
    [InlineData(true, true, false, false, false, 3, "", true, true, true)]
    [InlineData(true, true, false, false, false, 0, "bread", true, true, true)]
    [InlineData(false, true, true, false, false, 0, "bread", false, false, false)]
    [InlineData(false, false, false, false, false, 0, "", false, true, false)]
    [InlineData(false, false, false, false, false, 0, "bread", false, true, true)]
    [InlineData(true, false, false, false, false, 0, "", false, true, false)]
    public void State_predicates(bool on, bool owned, bool building, bool poi, bool target, int morphing, string recipe,
        bool expectOwned, bool expectActive, bool expectWorking)
    {
        var unit = new GameObject("Unit").AddComponent<UnitData>();
        unit.owned = owned;
        unit.workingBuilding = building ? new GameObject("B").AddComponent<BuildingData>() : null;
        unit.workingPoI = poi ? new GameObject("P").AddComponent<PointOfInterestData>() : null;
        unit.targetUnit = target ? new GameObject("U").AddComponent<UnitData>() : null;
        unit.cellMorphingId = morphing;
        unit.currentRecipeKey = recipe;
        unit.GameObject.SetActive(on);

        Assert.Equal(expectOwned, unit.Owned);
        Assert.Equal(expectActive, unit.Active);
        Assert.Equal(expectWorking, unit.IsWorking);
    }

    [Fact]
    public void A_workplace_that_was_destroyed_no_longer_makes_the_unit_work()
    {
        var unit = new GameObject("Unit").AddComponent<UnitData>();
        unit.workingBuilding = new GameObject("B").AddComponent<BuildingData>();
        EngineObject.Destroy(unit.workingBuilding.GameObject);
        // The field still holds a reference after Destroy, so the predicate must treat a destroyed
        // building as absent. The frame lets the destruction take place.
        Frames(1);

        Assert.False(unit.IsWorking);
    }

    /// <summary>
    /// No frame runs here, so the values must be in place as soon as AddComponent returns.
    /// </summary>
    [Fact]
    public void A_fresh_unit_has_the_initial_values()
    {
        var unit = new GameObject("Unit").AddComponent<UnitData>();

        Assert.Equal(UnitType.pupil, unit.type);
        Assert.Equal((2, 100, 1, -1, 10), (unit.maxMP, unit.maxHealth, unit.viewDistance, unit.MPModIfTransporting, unit.repairEfficiency));
        Assert.Equal(0f, unit.poiResourceMultiplier);
        Assert.Equal(1f, unit.buildCostMultiplier);
        Assert.True(unit.needsRoof && unit.canBeSick && unit.owned);
        Assert.Equal(ResourceType.none, unit.resourceTransportedType);
        Assert.Equal(Job.none, unit.currentJob);
        Assert.Equal("", unit.currentRecipeKey);
        Assert.Equal("GAMEPLAY_ACTION_NOTHING", unit.currentActionKey);
        Assert.Empty(unit.activeMods);
        Assert.Empty(unit.movementModifiers);
        Assert.Null(unit.currentCell);
    }

    [Fact]
    public void The_selected_unit_pulses_its_first_renderer_down_and_up_every_tenth_of_a_second()
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        Frames(1);
        Assert.Equal(Color.Clear, renderers[0].SharedMaterial!.EmissionColor);

        SelectionManager.Select(unit);

        AssertSequence(Pulse, Record(renderers[0], Pulse.Length));
        var c = renderers[0].SharedMaterial!.EmissionColor;
        // Alpha is driven along with red, so a fade back to Color.Clear has to bring it down too.
        Assert.Equal(c.R, c.A);
    }

    /// <summary>
    /// Both rows record 24 frames in total. A second pulse would add its own steps or jump back to
    /// full, and the sequence would break after the second selection.
    /// </summary>
    [Theory]
    // Frames between the two selections; 0: both before the pulse takes its first step.
    [InlineData(0)]
    [InlineData(3)]
    public void Selecting_the_same_unit_again_starts_no_second_pulse(int framesBetween)
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        Frames(1);
        SelectionManager.Select(unit);
        var seen = Record(renderers[0], framesBetween);

        SelectionManager.Select(unit);
        seen.AddRange(Record(renderers[0], Pulse.Length - framesBetween));

        AssertSequence(Pulse, seen);
    }

    [Fact]
    public void Deselecting_while_rising_finishes_the_rise_then_waits_a_step_then_goes_dark()
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        var other = new GameObject("Other").AddComponent<UnitData>();
        Frames(1);
        SelectionManager.Select(unit);
        // Fourteen frames are ten of the fall and four of the rise, .1, .2, .3 and .4, which
        // leaves the unit in the middle of the rise.
        Record(renderers[0], 14);
        Assert.Equal(.4f, Emission(renderers[0]), 4);

        SelectionManager.Select(other);

        // The rise runs on to 1 without looking at the selection, the second 1 is the wait that
        // closes it, and only then does the pulse notice and go dark.
        AssertSequence([.5f, .6f, .7f, .8f, .9f, 1f, 1f, 0f, 0f], Record(renderers[0], 9));
    }

    [Fact]
    public void Deselecting_while_falling_goes_dark_after_the_current_step()
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        var other = new GameObject("Other").AddComponent<UnitData>();
        Frames(1);
        SelectionManager.Select(unit);
        Record(renderers[0], 3);

        SelectionManager.Select(other);

        // The unit stood at .8. The fall looks at the selection at every step, so the next frame
        // is already dark instead of .7.
        AssertSequence([0f, 0f], Record(renderers[0], 2));
    }

    [Fact]
    public void Only_the_first_renderer_present_pulses_and_every_renderer_ends_dark()
    {
        var (unit, renderers) = NewUnit(new Material("body"), 2);
        // The leading null must be skipped, which makes renderers[0] the first one present. Both
        // began with the same material, so the second stays dark only if each has its own by now.
        unit.colorables = [null, renderers[0], renderers[1]];
        var other = new GameObject("Other").AddComponent<UnitData>();
        Frames(1);
        SelectionManager.Select(unit);
        Frames(4);
        Assert.Equal(.7f, Emission(renderers[0]), 4);
        Assert.Equal(0f, Emission(renderers[1]));

        SelectionManager.Select(other);
        Frames(3);

        Assert.Equal(0f, Emission(renderers[0]));
        Assert.Equal(0f, Emission(renderers[1]));
    }

    [Fact]
    public void Deselecting_a_unit_without_a_pulse_darkens_every_renderer_at_once()
    {
        var (unit, renderers) = NewUnit(new Material("body"), 2);
        Frames(1);
        foreach (var r in renderers)
        {
            r.SharedMaterial!.EmissionColor = Color.White;
        }

        unit.SetHighlight(false);

        // No frame has run since the call, so SetHighlight itself must do the darkening when there
        // is no pulse to do it on its way out.
        Assert.All(renderers, r => Assert.Equal(Color.Clear, r.SharedMaterial!.EmissionColor));
    }

    [Fact]
    public void A_unit_switched_off_while_pulsing_goes_dark_and_pulses_again_once_back_and_selected()
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        var other = new GameObject("Other").AddComponent<UnitData>();
        Frames(1);
        SelectionManager.Select(unit);
        Frames(3);

        unit.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(0f, Emission(renderers[0]));

        unit.GameObject.SetActive(true);
        // Going by way of another unit makes the next call a real change of selection. The new
        // pulse then starts from full, not from the .8 at which the old one was cut off.
        SelectionManager.Select(other);
        SelectionManager.Select(unit);
        AssertSequence(Pulse[..3], Record(renderers[0], 3));
    }

    [Fact]
    public void A_dead_unit_no_longer_follows_the_selection()
    {
        var (unit, renderers) = NewUnit(new Material("body"));
        Frames(1);

        // Death has to end the unit's link to the selection, since the next call still passes this
        // same unit.
        unit.Death();
        SelectionManager.Select(unit);
        Frames(3);

        Assert.Equal(0f, Emission(renderers[0]));
    }

    [Fact]
    public void Units_made_from_one_template_share_no_state_and_light_alone()
    {
        var shared = new Material("pupil") { EmissionColor = Color.Red };
        var template = GameObject.CreateTemplate("Pupil");
        var body = new GameObject("Body");
        body.Transform.SetParent(template.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var t = template.AddComponent<UnitData>();
        // The list points at the template's own child. In a copy it must point at the copy's
        // child, or selecting a would light the template instead.
        t.colorables = [renderer];
        t.maxMP = 3;
        t.movementModifiers[CellType.bog] = 2;
        // Run-time state on the template never reaches a copy.
        t.id = 7;
        t.activeMods.Add(new ModifierData { type = ModifierType.trait, id = 1 });
        t.currentActionKey = "SOMETHING";
        t.targetPos = Vector3.One;

        var a = EngineObject.Instantiate(t);
        var b = EngineObject.Instantiate(t);
        Frames(1);
        SelectionManager.Select(a);
        Frames(3);

        Assert.Equal(.8f, Emission(a.colorables[0]!), 4);
        Assert.Equal(0f, Emission(b.colorables[0]!));
        // The copies read as dark while the red material they came from is unchanged, so the
        // darkening and the pulse work on materials of their own.
        Assert.Equal(Color.Red, shared.EmissionColor);
        Assert.NotSame(a.colorables[0]!.SharedMaterial, b.colorables[0]!.SharedMaterial);

        Assert.Equal(3, b.maxMP);
        // The dictionary is copied with its contents, not shared: setting 5 on a leaves 2 on both
        // b and the template. A settings field added as a collection needs the same separation.
        a.movementModifiers[CellType.bog] = 5;
        Assert.Equal(2, b.movementModifiers[CellType.bog]);
        Assert.Equal(2, t.movementModifiers[CellType.bog]);
        // In contrast to the settings above, id, mods, action and target come out as on a fresh
        // unit, whatever the template held.
        Assert.Equal((0, 0), (a.id, b.id));
        Assert.Empty(a.activeMods);
        Assert.NotSame(a.activeMods, b.activeMods);
        Assert.Equal("GAMEPLAY_ACTION_NOTHING", a.currentActionKey);
        Assert.Equal(Vector3.Zero, b.targetPos);
    }
}
