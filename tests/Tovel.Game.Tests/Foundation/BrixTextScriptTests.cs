/*
 * Checks how BrixTextScript turns a localisation key, its names and its flags into displayed
 * content, and how it parses colours. Make builds a label under a canvas, activates it and runs
 * one frame, so the tests start from a text that has already been set up. LangFixture supplies the
 * texts and the log capture and is disposed after each test. Lang.Current is static, so each test
 * picks its language before making a label, and the shared collection keeps such classes from
 * running side by side.
 */
using System.Numerics;
using BrixTools;
using Tovel.Engine.Core;
using Tovel.Engine.Logging;
using Tovel.Engine.Loop;
using Tovel.Engine.UI;

namespace Tovel.Game.Tests.Foundation;

[Collection("Static")]
public sealed class BrixTextScriptTests : IDisposable
{
    private const int French = 0;
    private const int English = 1;
    private readonly LangFixture _fixture;
    private readonly LogCapture _log;

    public BrixTextScriptTests()
    {
        _fixture = new LangFixture();
        _log = _fixture.Log;
    }

    public void Dispose()
    {
        _fixture.Dispose();
    }

    private static BrixTextScript Make(string key, params string[] names)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        // Stays inactive until the parent, key, names and size are set, so that activation works
        // on finished data.
        var go = new GameObject("Label", new RectTransform(), active: false);
        go.Transform.SetParent(canvas.Transform, false);
        var text = go.AddComponent<BrixTextScript>();
        text.locKey = key;
        text.names = names;
        ((RectTransform)go.Transform).SizeDelta = new Vector2(400, 60);
        go.SetActive(true);
        // One frame lets the start work happen, including the missing-key warning that a test
        // looks for.
        EngineLoop.RunFrame(0.02f);
        return text;
    }

    [Fact]
    public void Shows_the_text_of_its_key_with_placeholders_and_follows_a_language_change()
    {
        Lang.Current = English;
        var text = Make("GREETING", "Ada", "the caravan");
        Assert.Equal("Hello Ada, from the caravan", text.Content);

        // Index 3 lies past the two names given, so the array grows to four and the skipped slot 2
        // becomes an empty string.
        text.SetName(3, "x");
        Assert.Equal(["Ada", "the caravan", "", "x"], text.names);

        Lang.Current = French;
        // The French fixture has no greeting.
        Assert.Equal("[MISSING TEXT]", text.Content);

        // Once destroyed it no longer listens.
        EngineObject.Destroy(text.GameObject);
        // The frame lets the destruction complete before the language switches back; otherwise the
        // text could still react to the change.
        EngineLoop.RunFrame(0.02f);
        Lang.Current = English;
        Assert.NotEqual("Hello Ada, from the caravan", text.Content);
    }

    [Fact]
    public void A_dynamic_text_keeps_what_code_set_and_upper_case_applies()
    {
        Lang.Current = English;
        var text = Make(Lang.KEY_DYNAMIC);
        text.Content = "set by code [0]";
        text.isUpperCase = true;
        // Setting the name rebuilds the content from the stored template: [0] becomes "now", then
        // the result is put in upper case.
        text.SetName(0, "now");
        Assert.Equal("SET BY CODE NOW", text.Content);
    }

    [Fact]
    public void A_missing_key_warns_once_at_start_and_shows_the_missing_text()
    {
        Lang.Current = English;
        var text = Make("NO_SUCH_KEY");
        Assert.Equal("[MISSING TEXT]", text.Content);
        Assert.Contains(_log.Warnings, w => w == "TexLoc: missing key: NO_SUCH_KEY on object Label");
    }

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("#00FF0080", 0f, 1f, 0f)]
    [InlineData("#F00", 1f, 0f, 0f)]
    [InlineData("#0F08", 0f, 1f, 0f)]
    [InlineData("not a colour", 1f, 1f, 1f)]
    // Blanks are not digits, though the number parser would skip a leading one.
    [InlineData("# F0000", 1f, 1f, 1f)]
    public void SetColor_takes_html_colours_and_ignores_the_rest(string colour, float r, float g, float b)
    {
        Lang.Current = English;
        var text = Make("MENU_PLAY");
        // White is the starting point, so a rejected string shows up as an unchanged 1, 1, 1. The
        // comparison leaves alpha out, even for the four- and eight-digit forms.
        text.Color = Color.White;
        text.SetColor(colour);
        Assert.Equal((r, g, b), (text.Color.R, text.Color.G, text.Color.B));
    }
}
