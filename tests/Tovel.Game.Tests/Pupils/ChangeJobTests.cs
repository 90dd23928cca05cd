/*
 * Checks how a unit's job change runs over time: the job, the event and the animation flag at the
 * call, the new look when a timer fires. The constructor fills the static look tables and records
 * each onJobChange in _changes; Dressable builds a unit with parts to swap. The tests then move
 * time by hand, with RunTimers for pending changes and EngineLoop.RunFrame where a destroyed
 * object has to be gone before it is checked.
 */
using Tovel.Effects;
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Pupils;
using Tovel.Rules;

namespace Tovel.Game.Tests.Pupils;

/// <summary>A job change: the job holds at once, the look follows 0.5 s later, an animation postpones it.</summary>
public sealed class ChangeJobTests : PupilsFixture
{
    /// <summary>
    /// Holds one entry per event, so comparing it with a single job also proves that the event came
    /// only once.
    /// </summary>
    private readonly List<Job> _changes = [];
    private readonly Material _trapperBody = new() { Name = "trapper body" };
    private readonly Material _workerCloth = new() { Name = "cloth" };
    private readonly AttachableHighlightable _trapperHat;

    public ChangeJobTests()
    {
        UnitManager.onJobChange += (_, j) => _changes.Add(j);
        _trapperHat = GameObject.CreateTemplate("hat").AddComponent<AttachableHighlightable>();
        SJobsAssetBank.customizationDataByJob[Job.trapper] = new JobCustomizationData { job = Job.trapper, head = _trapperHat, bodyMat = _trapperBody };
        SJobsAssetBank.customizationDataByJob[Job.hunter] = new JobCustomizationData { job = Job.hunter };
        SJobsAssetBank.materialByBuilding[BuildingType.none] = new WorkerData { mat = _workerCloth, color = new Color(1f, 0f, 0f, 1f) };
    }

    [Theory]
    [InlineData(0, Job.trapper)] // a specialisation without a level falls back to its base job
    [InlineData(2000, Job.hunter)]
    public void A_specialisation_needs_a_level_in_it(int hunterXp, Job held)
    {
        var u = Dressable();
        u.xpByJob[Job.hunter] = hunterXp;

        UnitManager.ChangeJob(u, Job.hunter);

        Assert.Equal(held, u.currentJob);
        Assert.Equal([held], _changes);
    }

    [Fact]
    public void The_job_holds_at_once_and_the_look_follows_half_a_second_later()
    {
        var u = Dressable();
        // Kept now, because the swap puts another object in u.head.
        var oldHat = u.head!;

        UnitManager.ChangeJob(u, Job.trapper);

        Assert.Equal(Job.trapper, u.currentJob);
        Assert.True(u.inAnimation);
        Assert.True(u.animator!.IsTriggerSet(Constants.transformHash));
        Assert.Same(oldHat, u.head);

        // The zero-length frame adds no time; it lets the old hat's destruction finish before
        // IsAlive is read.
        RunTimers(0.5f);
        EngineLoop.RunFrame(0f);

        Assert.Same(_trapperBody, u.body!.SharedMaterial);
        Assert.StartsWith("cloth", u.colorables[0]!.SharedMaterial!.Name, StringComparison.Ordinal);
        Assert.NotSame(_workerCloth, u.colorables[0]!.SharedMaterial); // a copy: the selection pulse writes into it
        Assert.False(oldHat.IsAlive);
        Assert.NotNull(u.head);
        Assert.Same(u.headRoot, u.head!.Transform.Parent);
        Assert.Null(u.lHandTool);

        RunTimers(1f);
        Assert.False(u.inAnimation);
    }

    [Fact]
    public void The_same_job_again_changes_nothing()
    {
        var u = Dressable();
        u.currentJob = Job.trapper;

        // Without hunter experience the request falls back to trapper, which the unit already
        // holds, so nothing is left to change.
        UnitManager.ChangeJob(u, Job.hunter);

        Assert.Empty(_changes);
        Assert.False(u.inAnimation);
    }

    // While an animation plays the job is taken at once and the change is tried again every
    // 0.5 s; the look and the event come with the try that finds the unit free.
    [Fact]
    public void A_unit_in_an_animation_takes_the_job_and_retries_the_change()
    {
        var u = Dressable();
        // With 0.7 s of animation the try at 0.5 s still finds the unit busy and the one at 1.0 s
        // finds it free.
        UnitManager.SetInAnimation(u, 0.7f);

        UnitManager.ChangeJob(u, Job.trapper);

        Assert.Equal(Job.trapper, u.currentJob);
        Assert.Empty(_changes);

        RunTimers(0.5f);
        Assert.Empty(_changes);
        Assert.Equal(Job.trapper, u.currentJob);

        RunTimers(0.5f);
        Assert.Equal([Job.trapper], _changes);
    }

    [Fact]
    public void Refreshing_a_job_plays_the_change_again()
    {
        var u = Dressable();
        u.currentJob = Job.trapper;

        // ChangeJob to trapper would stop here, as the job is already held; RefreshJob still
        // raises the event.
        UnitManager.RefreshJob(u);

        Assert.Equal(Job.trapper, u.currentJob);
        Assert.Equal([Job.trapper], _changes);
    }

    [Fact]
    public void A_unit_gone_before_the_look_swap_is_left_alone()
    {
        var u = Dressable();
        UnitManager.ChangeJob(u, Job.trapper);
        EngineObject.Destroy(u.GameObject);
        EngineLoop.RunFrame(0f);

        // The event was raised before the unit was destroyed. The pending swap must now run out
        // without an exception or a second event.
        RunTimers(1f);

        Assert.Equal([Job.trapper], _changes);
    }

    private static UnitData Dressable()
    {
        var u = Pupil();
        u.animator = u.GameObject.AddComponent<Animator>();
        u.body = new GameObject("body").AddComponent<MeshRenderer>();
        u.colorables = [new GameObject("skin").AddComponent<MeshRenderer>()];
        u.headRoot = new GameObject("headRoot").Transform;
        u.head = new GameObject("old hat").AddComponent<AttachableHighlightable>();
        return u;
    }
}
