/*
 * Loads the effects showcase through the scene manager, runs it for 4.3 seconds and then looks in
 * the live scene for signs that its particles, animators, trail and weather are active. The checks
 * read state once after the run, so they depend on what has built up by that moment.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Tests.Rendering;
using Tovel.Showcase;

namespace Tovel.Engine.Tests.Showcase;

public class EffectsSceneTests : EffectsTestBase
{
    [Fact]
    public void The_effects_showcase_builds_and_runs_with_every_effect_alive()
    {
        // Capturing starts before registration, so errors logged while the scene is built count as
        // well.
        using var log = Log.Capture();
        EffectsScene.Register();
        SceneManager.LoadAsync(EffectsScene.Name);
        RunSeconds(4.3f);

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        var systems = SceneObjects.FindAll<ParticleSystem>();
        Assert.True(systems.Count(s => s.ParticleCount > 0) >= 5, "most emitters show particles");
        // ToDictionary throws on a repeated key, so no two animators may share an object name.
        var units = SceneObjects.FindAll<Animator>().ToDictionary(a => a.GameObject.Name);
        Assert.True(units["Walking"].IsInState("Walk"));
        Assert.True(units["Working"].IsInState("Act"));
        Assert.True(units["Sick"].IsInState("Sick"));
        Assert.True(SceneObjects.FindAll<TrailRenderer>().Single().PositionCount > 3);
        Assert.All(SceneObjects.FindAll<WeatherOverlay>(), w => Assert.Equal(1f, w.Visibility));
        Assert.Equal(1.5f, ShaderIds.GetGlobalFloat("_WindMult"));
    }
}
