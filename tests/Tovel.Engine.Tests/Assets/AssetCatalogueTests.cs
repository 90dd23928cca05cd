/*
 * Checks how the asset catalogue turns addresses, patterns and labels into built templates, when
 * loads finish relative to frames, and how failures show. Each test registers builders or sources
 * in the static AssetCatalogue, loads by key and compares the name or the Tagged address. Nothing
 * runs frames in the background: a test calls EngineLoop.RunFrame itself between asking for an
 * asynchronous load and reading its task. Failures surface in two ways, as a null with a captured
 * error line or as a task faulted with AssetLoadException, depending on the load method called.
 */
using Tovel.Engine.Assets;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Tests.Core;

namespace Tovel.Engine.Tests.Assets;

public sealed class AssetCatalogueTests : EngineTestBase
{
    /// <summary>What a template carries so a test can read which address built it.</summary>
    public sealed class Tagged : Component
    {
        public string Address = "";
    }

    /// <summary>The result of a task the frames already completed (it never blocks).</summary>
    private static T Completed<T>(Task<T> task)
    {
        // Checking first keeps GetResult from hanging: the frames that would complete a pending
        // task are run by this same thread.
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    private static GameObject Template(string address)
    {
        var go = GameObject.CreateTemplate(address);
        // The address goes into both the name and the component, so loads of a GameObject and
        // loads of a Tagged can each be traced to their builder.
        go.AddComponent<Tagged>().Address = address;
        return go;
    }

    [Fact]
    public void Patterns_build_addresses_from_their_parts_exact_addresses_win_and_built_templates_are_kept()
    {
        var builds = 0;
        // Numbered placeholders are read by index: "Set1/forest/woodstone/0" gives m[0] = "1",
        // m[1] = "forest", m[2] = "woodstone" and m[3] = "0".
        AssetCatalogue.RegisterPattern("Set{0}/{1}/{2}/{3}", m =>
        {
            builds++;
            // A builder that does not know the terrain passes the address on.
            return m[1] == "lava" ? null : Template($"terrain set {m[0]} {m[1]} {m[2]} v{m[3]}");
        });
        // Named placeholders are read by name: "Set3/Remains_4" gives set 3, kind Remains and
        // variation 4. With one slash only, it cannot fit the four-part pattern.
        AssetCatalogue.RegisterPattern("Set{set}/{kind}_{variation}", m => Template($"poi {m["set"]} {m["kind"]} {m["variation"]}"));
        // This address also fits the pattern above, which would name the template "poi 1 Encounter
        // 0". Getting "encounter" back shows that the exact address was preferred.
        AssetCatalogue.Register("Set1/Encounter_0", () => Template("encounter"));

        var cell = AssetCatalogue.Load<GameObject>("Set1/forest/woodstone/0");
        Assert.Equal("terrain set 1 forest woodstone v0", cell!.Name);
        Assert.True(cell.IsTemplate);
        Assert.Same(cell, AssetCatalogue.Load<GameObject>("Set1/forest/woodstone/0"));
        // The second load returned the same object without running the builder again.
        Assert.Equal(1, builds);

        Assert.Equal("poi 3 Remains 4", AssetCatalogue.Load<GameObject>("Set3/Remains_4")!.Name);
        Assert.Equal("encounter", AssetCatalogue.Load<GameObject>("Set1/Encounter_0")!.Name);
        // Asking for a component type gives that component of the template.
        Assert.Equal("terrain set 2 plain none v6", AssetCatalogue.Load<Tagged>("Set2/plain/none/6")!.Address);

        using var log = Log.Capture();
        Assert.Null(AssetCatalogue.Load<GameObject>("Set1/lava/none/0"));
        // Three parts without an underscore fit neither pattern. This load and the declined lava
        // one each write one error, hence the count of two.
        Assert.Null(AssetCatalogue.Load<GameObject>("Set1/plain/none"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void An_unknown_address_faults_the_task_or_gives_null_with_an_error_line()
    {
        using var log = Log.Capture();

        Assert.Null(AssetCatalogue.Load<GameObject>("Set9/nowhere"));
        Assert.Contains(log.Errors, e => e.Contains("'Set9/nowhere'", StringComparison.Ordinal));

        var faulted = AssetCatalogue.LoadAsync<GameObject>("Set9/faulted");
        var nulled = AssetCatalogue.TryLoadAsync<GameObject>("Set9/nulled");
        // One frame settles both requests: LoadAsync faults its task, while TryLoadAsync completes
        // with null and logs the address.
        EngineLoop.RunFrame(0.02f);
        Assert.True(faulted.IsFaulted);
        var e = Assert.IsType<AssetLoadException>(faulted.Exception!.InnerException);
        Assert.Equal("Set9/faulted", e.Key);
        Assert.True(nulled.IsCompletedSuccessfully);
        Assert.Null(Completed(nulled));
        Assert.Contains(log.Errors, e => e.Contains("'Set9/nulled'", StringComparison.Ordinal));
        // The faulted load is the caller's to handle: it wrote no line of its own.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Set9/faulted", StringComparison.Ordinal));

        // A builder that throws, and an asset of another type than asked, fail the same ways.
        AssetCatalogue.Register("broken", () => throw new InvalidOperationException("no mesh"));
        // Here the asset is registered as a ready value, a string, so the failure comes from the
        // requested type and not from a builder.
        AssetCatalogue.Register("text", "not a game object");
        Assert.Null(AssetCatalogue.Load<GameObject>("broken"));
        Assert.Contains(log.Errors, e => e.Contains("no mesh", StringComparison.Ordinal));
        var wrongType = AssetCatalogue.LoadAsync<GameObject>("text");
        EngineLoop.RunFrame(0.02f);
        Assert.IsType<AssetLoadException>(wrongType.Exception!.InnerException);
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_and_resumes_its_awaiter_on_the_main_thread()
    {
        // The source's task is complete from the start, so any wait seen below comes from the
        // catalogue and not from the source.
        AssetCatalogue.RegisterAsync("Set1/Encounter_0", () => Task.FromResult<object?>(Template("encounter")));
        Task<GameObject>? askedInFrame = null;
        var resumed = new List<(int Frame, int Thread)>();

        async Task AwaitIt()
        {
            var template = await AssetCatalogue.LoadAsync<GameObject>("Set1/Encounter_0");
            Assert.Equal("encounter", template.Name);
            // The pair is added only after the await and the name check, so a failed check inside
            // this forgotten task still shows up as a missing entry.
            resumed.Add((Time.FrameCount, Environment.CurrentManagedThreadId));
        }

        using var once = EngineLoop.AddSystem(LoopPhase.Input, () =>
        {
            // The system runs in each frame, and this test limits the requests to frame 1.
            if (Time.FrameCount == 1)
            {
                askedInFrame = AssetCatalogue.LoadAsync<GameObject>("Set1/Encounter_0");
                AwaitIt().Forget();
            }
        });
        EngineLoop.RunFrame(0.02f);
        Assert.False(askedInFrame!.IsCompleted);
        Assert.Empty(resumed);

        EngineLoop.RunFrame(0.02f);
        Assert.True(askedInFrame.IsCompletedSuccessfully);
        // Asked in frame 1, resumed in frame 2, on the thread that called RunFrame.
        Assert.Equal([(2, Environment.CurrentManagedThreadId)], resumed);

        // Asked between frames: done by the next frame, and the blocking load returns at once.
        var between = AssetCatalogue.LoadAsync<GameObject>("Set1/Encounter_0");
        // The template was already delivered once, yet a request made outside a frame stays
        // pending until the next RunFrame.
        Assert.False(between.IsCompleted);
        Assert.Same(Completed(askedInFrame), AssetCatalogue.Load<GameObject>("Set1/Encounter_0"));
        EngineLoop.RunFrame(0.02f);
        Assert.Same(Completed(askedInFrame), Completed(between));
    }

    [Fact]
    public void A_load_of_several_keys_returns_every_match_in_key_order_without_repeats()
    {
        AssetCatalogue.RegisterPattern("Set{0}/{1}_{2}", m => Template(m.Address));
        // With the registrations below, "plain" names Remains_2, Temple_0 and Aura_0 in that
        // order, and "forest" names Remains_3 and Aura_0. The expected lists follow from these two
        // sets.
        AssetCatalogue.AddLabel("plain", "Set1/Remains_2");
        AssetCatalogue.AddLabel("plain", "Set1/Temple_0");
        AssetCatalogue.AddLabel("forest", "Set1/Remains_3");
        // One match is an asynchronous source, so the asynchronous load of its label waits a frame.
        AssetCatalogue.RegisterAsync("Set1/Aura_0", () => Task.FromResult<object?>(Template("Set1/Aura_0")), "forest", "plain");

        static string[] Names(IEnumerable<Tagged> found) => [.. found.Select(t => t.Address)];

        Assert.Equal(["Set1/Remains_3", "Set1/Remains_2", "Set1/Temple_0", "Set1/Aura_0"],
            Names(AssetCatalogue.LoadAll<Tagged>(["Set1/Remains_3", "plain"])));
        // Remains_2 is matched by its own address and again by the label, but keeps only its first
        // place.
        Assert.Equal(["Set1/Remains_2", "Set1/Temple_0", "Set1/Aura_0"],
            Names(AssetCatalogue.LoadAll<Tagged>(["Set1/Remains_2", "plain"])));
        // Aura_0 is the one address that carries both labels.
        Assert.Equal(["Set1/Aura_0"],
            Names(AssetCatalogue.LoadAll<Tagged>(["forest", "plain"], MergeMode.Intersection)));
        // A key that names nothing adds nothing to a union.
        Assert.Equal(["Set1/Remains_3", "Set1/Aura_0"],
            Names(AssetCatalogue.LoadAll<Tagged>(["desert", "forest"])));

        using var log = Log.Capture();
        Assert.Empty(AssetCatalogue.LoadAll<Tagged>(["desert", "Set1/Remains"]));
        // The error is written once for the whole empty result, not once for each key that matched
        // nothing.
        Assert.Single(log.Errors);

        var found = AssetCatalogue.LoadAllAsync<Tagged>(["Set1/Temple_0", "forest"]);
        var none = AssetCatalogue.LoadAllAsync<Tagged>(["desert"]);
        Assert.False(found.IsCompleted);
        EngineLoop.RunFrame(0.02f);
        // The ready templates are held back until Aura_0 is in, and the result still follows key
        // order: the address first, then the label's members.
        Assert.Equal(["Set1/Temple_0", "Set1/Remains_3", "Set1/Aura_0"], Names(Completed(found)));
        Assert.IsType<AssetLoadException>(none.Exception!.InnerException);
    }

    [Fact]
    public void A_template_the_catalogue_holds_loads_at_once_and_its_awaiter_goes_on_in_the_same_frame()
    {
        AssetCatalogue.RegisterPattern("Set{0}/{1}/{2}/{3}", m => Template(m.Address));
        AssetCatalogue.AddLabel("plain", "Set1/plain/none/0");
        var resumed = new List<int>();

        async Task LayCells()
        {
            // A map's build awaits a template per cell: all of them must land in the frame that asked.
            for (var i = 0; i < 200; i++)
            {
                // Were each await to cost a frame, the loop would need some 200 frames, and the
                // single RunFrame below would leave resumed empty.
                var cell = await AssetCatalogue.LoadAsync<Tagged>("Set1/forest/wood/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Assert.EndsWith("/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.Address, StringComparison.Ordinal);
            }
            // The same-frame rule covers the other two asynchronous loads as well, which must
            // finish before the frame number is noted.
            Assert.NotNull(await AssetCatalogue.TryLoadAsync<Tagged>("Set1/plain/none/1"));
            Assert.Single(await AssetCatalogue.LoadAllAsync<Tagged>(["plain"]));
            resumed.Add(Time.FrameCount);
        }

        using var once = EngineLoop.AddSystem(LoopPhase.Input, () =>
        {
            if (Time.FrameCount == 1)
            {
                LayCells().Forget();
            }
        });
        EngineLoop.RunFrame(0.02f);

        Assert.Equal([1], resumed);
    }

    [Fact]
    public void A_source_that_takes_several_frames_completes_on_the_frame_after_it_ends()
    {
        // The test holds the completion source, so it decides between which frames the source
        // ends.
        var file = new TaskCompletionSource<object?>();
        AssetCatalogue.RegisterAsync("Set1/Temple_0", () => file.Task);
        using var log = Log.Capture();

        var load = AssetCatalogue.LoadAsync<GameObject>("Set1/Temple_0");
        EngineLoop.RunFrame(0.02f);
        EngineLoop.RunFrame(0.02f);
        Assert.False(load.IsCompleted);
        // A blocking load cannot wait for it: it says so and gives nothing yet.
        Assert.Null(AssetCatalogue.Load<GameObject>("Set1/Temple_0"));
        Assert.Contains(log.Errors, e => e.Contains("still loading", StringComparison.Ordinal));

        file.SetResult(Template("temple"));
        // Ending the source does not complete the load on the spot; that happens inside the next
        // RunFrame.
        Assert.False(load.IsCompleted);
        EngineLoop.RunFrame(0.02f);
        Assert.Equal("temple", Completed(load).Name);

        // A source that fails faults the load, as an unknown address does.
        AssetCatalogue.RegisterAsync("Set1/Temple_1", () => Task.FromException<object?>(new IOException("disk gone")));
        var broken = AssetCatalogue.LoadAsync<GameObject>("Set1/Temple_1");
        EngineLoop.RunFrame(0.02f);
        // The task wraps the AssetLoadException in an AggregateException, and the source's own
        // IOException sits one level further in.
        var e = Assert.IsType<AssetLoadException>(broken.Exception!.InnerException);
        Assert.Contains("disk gone", e.InnerException!.Message, StringComparison.Ordinal);
    }
}
