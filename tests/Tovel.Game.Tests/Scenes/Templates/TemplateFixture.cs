using Tovel.Engine.Loop;
using Tovel.Flow;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.Scenes.Templates;

/// <summary>Starts every test with an empty world and asset catalogue, then the game's templates registered.</summary>
public abstract class TemplateFixture : IDisposable
{
    protected TemplateFixture() => ResetAll(register: true);

    public void Dispose()
    {
        ResetAll(register: false);
        GC.SuppressFinalize(this);
    }

    private static void ResetAll(bool register)
    {
        GameState.Reset();
        if (register)
        {
            TemplateCatalogue.Register();
        }
    }

    protected static void Frames(int count) => EngineLoop.RunFrames(count, 0.1f);
}
