using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;

namespace Tovel.Game.Tests.World.MapGen;

[Collection("Static")]
public sealed class MapPreviewSceneTests : MapFixture
{
    [Fact]
    public void TheSceneShowsTheMapInItsRingUnderFogButAroundTheStartCell()
    {
        DataBanks.ResetAll();
        GameScenes.RegisterAll();
        SceneManager.LoadAsync(MapPreviewScene.Name);

        var built = EngineLoop.RunUntil(() => SceneObjects.FindAll<CellInfo>().Count(c => c.type != CellType.none && c.explored) > 0, 400);

        Assert.True(built);
        Assert.NotNull(Camera.Main);
        var cells = SceneObjects.FindAll<CellInfo>().ToList();
        Assert.Equal(625, cells.Count);
        var typed = cells.Where(c => c.type != CellType.none).ToList();
        var fogged = typed.Where(c => !c.explored).ToList();
        Assert.NotEmpty(fogged);
        Assert.All(fogged, c => Assert.Same(TemplateCatalogue.FogMaterial, c.baseMesh!.SharedMaterial));
        Assert.All(fogged, c => Assert.Same(TemplateCatalogue.BaseCellMesh, c.baseMesh!.Mesh));
        Assert.All(typed.Where(c => c.explored), c => Assert.NotSame(TemplateCatalogue.FogMaterial, c.baseMesh!.SharedMaterial));
    }
}
