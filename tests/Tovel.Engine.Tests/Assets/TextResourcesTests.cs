/*
 * Checks that text resources are read by name below AssetPaths.Root, which each test points at a
 * temporary folder of its own, and that a failed read gives null with a warning.
 */
using Tovel.Engine.Assets;
using Tovel.Engine.Logging;

namespace Tovel.Engine.Tests.Assets;

public sealed class TextResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovel-assets-").FullName;

    public TextResourcesTests() => AssetPaths.Root = _root;

    public void Dispose()
    {
        // The root is static and outlives the test, so it is set back to its default before the
        // folder goes.
        AssetPaths.Root = null;
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_resource_is_read_by_name_and_a_missing_one_gives_null_and_a_warning()
    {
        Directory.CreateDirectory(Path.Combine(_root, "lang"));
        // The file starts with a byte order mark, which the text returned by Read must not
        // contain.
        File.WriteAllText(Path.Combine(_root, "lang", "en_US.json"), "\uFEFF{\"MENU_PLAY\":\"Play\"}");
        using var log = Log.Capture();

        Assert.Equal("{\"MENU_PLAY\":\"Play\"}", TextResources.Read("lang/en_US.json"));
        Assert.Empty(log.Warnings);

        Assert.Null(TextResources.Read("lang/xx_XX.json"));
        Assert.Null(TextResources.Read("../secret.txt"));
        Assert.Collection(log.Warnings,
            w => Assert.Contains("'lang/xx_XX.json'", w, StringComparison.Ordinal),
            w => Assert.Contains("'../secret.txt'", w, StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_root_is_the_assets_folder_next_to_the_binaries()
    {
        AssetPaths.Root = null;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), AssetPaths.Root);
    }
}
