/*
 * Checks small rendering helpers by their visible results: curves, wind sway, the weather overlay,
 * material slots, render textures and their request queue. The curve and material tests only call
 * methods and compare. The sway and overlay tests build an object, then step EngineLoop with the
 * fixed Step inherited from EffectsTestBase, so elapsed time is the frame count times 0.02 s.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;

namespace Tovel.Engine.Tests.Rendering;

public class EffectsModelTests : EffectsTestBase
{
    [Theory]
    [InlineData(CurveInterpolation.Step, -1f, 1f)]
    [InlineData(CurveInterpolation.Step, 0.25f, 1f)]
    [InlineData(CurveInterpolation.Step, 0.5f, 3f)]
    [InlineData(CurveInterpolation.Step, 2f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.25f, 2f)]
    [InlineData(CurveInterpolation.Linear, 0.75f, 1.5f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 2f)]
    [InlineData(CurveInterpolation.Smooth, 0.125f, 1.3125f)]
    public void Curves_hold_step_or_blend_between_keys_and_hold_past_the_ends(CurveInterpolation mode, float time, float expected)
    {
        // Smooth eases the fraction between keys: time 0.125 is a quarter of the way from 0 to
        // 0.5, and 3·0.25² − 2·0.25³ = 0.15625 of the rise from 1 to 3 gives 1.3125.
        var curve = new Curve(mode, new(0f, 1f), new(0.5f, 3f), new(1f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump_and_keys_added_out_of_order_are_sorted()
    {
        var curve = Curve.Linear(new(1f, 5f), new(0f, 0f));
        // The new key must land after the existing one at time 1. The blend before the jump then
        // aims at 5, giving 2.5 halfway, while time 1 and later read 10.
        curve.AddKey(1f, 10f);
        Assert.Equal(2.5f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(10f, curve.Evaluate(3f));
    }

    [Fact]
    public void Vegetation_sways_with_the_global_wind_and_stands_still_without_it()
    {
        var tree = new GameObject("tree").AddComponent<WindSway>();
        float Widest(float wind)
        {
            ShaderIds.SetGlobalFloat("_WindMult", wind);
            var widest = 0f;
            // 150 frames are 3 s, long enough for the sway to come near its widest tilt, which is
            // expected to be about 6 times the wind: at most 3.6 for 0.6.
            for (var i = 0; i < 150; i++)
            {
                EngineLoop.RunFrame(Step);
                widest = MathF.Max(widest, MathF.Abs(tree.CurrentTilt.X));
            }
            return widest;
        }
        Assert.Equal(0f, Widest(0f));
        var calm = Widest(0.6f);
        var storm = Widest(1.5f);
        Assert.InRange(calm, 0.6f * 6f * 0.8f, 0.6f * 6f + 1e-3f);
        Assert.True(storm > calm * 2f);
        tree.GameObject.SetActive(false);
        Assert.Equal(System.Numerics.Quaternion.Identity, tree.Transform.LocalRotation);
    }

    [Fact]
    public void A_weather_overlay_fades_in_when_shown_stays_on_screen_and_hides_with_its_object()
    {
        var rain = new GameObject("rain", null, active: false).AddComponent<WeatherOverlay>();
        rain.Kind = WeatherKind.Rain;
        rain.Count = 200;
        rain.Show();
        Assert.Equal(0f, rain.Visibility);
        // 0.26 s is 13 frames, which catches the fade just past half way.
        RunSeconds(0.26f);
        Assert.InRange(rain.Visibility, 0.5f, 0.6f);
        RunSeconds(3f);
        Assert.Equal(1f, rain.Visibility);
        Assert.Equal(200, rain.VisibleCount);
        Assert.All(rain.Drops.ToArray(), d =>
        {
            Assert.InRange(d.Position.Y, 0f, 1.11f);
            Assert.InRange(d.Position.X, -0.11f, 1.11f);
        });
        // Intensity scales the number drawn: 0.25 of 200 drops is 50.
        rain.Intensity = 0.25f;
        Assert.Equal(50, rain.VisibleCount);
        rain.Hide();
        Assert.False(rain.IsActiveAndEnabled);
    }

    [Fact]
    public void Materials_swap_by_slot_and_a_slot_past_the_end_grows_the_list()
    {
        var r = new GameObject("poi").AddComponent<MeshRenderer>();
        var calm = new Material("calm");
        var angry = new Material("angry");
        r.SharedMaterial = calm;
        // Slot 2 of a one-slot list makes slot 1 as well, filled with null.
        r.SetSharedMaterial(2, angry);
        Assert.Equal([calm, null, angry], r.SharedMaterials);
        r.SetSharedMaterial(0, angry);
        Assert.Same(angry, r.DrawMaterial);
        Assert.Null(r.GetSharedMaterial(5));
    }

    [Fact]
    public void A_render_texture_counts_its_changes_for_the_backend_and_requests_are_taken_in_order()
    {
        var rt = new RenderTexture(64, 32);
        // Resizing to the current size must leave Version at 0, since nothing changed for the
        // backend.
        rt.Resize(64, 32);
        Assert.Equal(0, rt.Version);
        rt.Resize(128, 64);
        Assert.Equal((128, 64, 1), (rt.Width, rt.Height, rt.Version));
        var panel = new GameObject("panel");
        var cam = new GameObject("cam").AddComponent<Camera>();
        RenderTextureRequests.DrawSubtree(panel, rt);
        RenderTextureRequests.DrawCamera(cam, rt);
        // Take empties the queue as it returns it. The camera request comes second and has a null
        // Subtree.
        var taken = RenderTextureRequests.Take();
        Assert.Equal([panel, null], taken.Select(t => t.Subtree));
        Assert.Empty(RenderTextureRequests.Pending);
        rt.Release();
        Assert.True(rt.IsReleased);
    }
}
