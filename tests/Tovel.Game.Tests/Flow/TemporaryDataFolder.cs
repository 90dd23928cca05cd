using Tovel.Engine.Storage;

namespace Tovel.Game.Tests.Flow;

/// <summary>A data folder of a test's own for as long as it lives; the folder in effect before comes back after.</summary>
internal sealed class TemporaryDataFolder : IDisposable
{
    private readonly string? _previous = DataFolder.CommandLinePath;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tovel-test-");

    public TemporaryDataFolder() => DataFolder.CommandLinePath = _folder.FullName;

    public void Dispose()
    {
        DataFolder.CommandLinePath = _previous;
        _folder.Delete(recursive: true);
    }
}
