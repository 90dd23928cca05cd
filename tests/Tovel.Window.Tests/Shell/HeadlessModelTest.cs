using Tovel.Engine.Rendering;
using Tovel.Engine.Storage;
using Tovel.Engine.UI;
using Tovel.Flow;

namespace Tovel.Window.Tests.Shell;

/// <summary>
/// A window test that lays the game's screens out headless as a model of what the window draws:
/// a data folder of its own, and the game, the interface and the screen brought back afterwards.
/// </summary>
public abstract class HeadlessModelTest : IDisposable
{
    private readonly string? _previous = DataFolder.CommandLinePath;

    /// <summary>The test's own data folder, deleted afterwards.</summary>
    protected string Data { get; } = Directory.CreateTempSubdirectory("tovel-model-").FullName;

    public void Dispose()
    {
        GameState.Reset();
        UISystem.Reset();
        Screen.Reset();
        DataFolder.CommandLinePath = _previous;
        Directory.Delete(Data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
