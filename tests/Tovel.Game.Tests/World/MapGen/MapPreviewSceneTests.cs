using Tovel.Engine.Core;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;
using Tovel.World;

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

    [Fact]
    public void TheLargestMapIsWholeWithinThreeFramesOfTheSceneOpening()
    {
        DataBanks.ResetAll();
        GameScenes.RegisterAll();
        MapPreviewScene.EnsureData();
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(s => s.size.X * s.size.Y)!;
        SceneArguments.Set([new("size", largest.type.ToString()), new("explored", "1")]);
        try
        {
            SceneManager.LoadAsync(MapPreviewScene.Name);

            // The ring fills the square of slots round the map, so a whole map has this many cells.
            static bool Whole()
            {
                var cells = SceneObjects.FindAll<CellInfo>().ToList();
                return cells.Count == MapManager.viewSize * MapManager.viewSize && cells.All(c => c.type == CellType.none || c.explored);
            }
            var frames = 0;
            while (!Whole() && frames < 10)
            {
                EngineLoop.RunFrame(1f / 60f);
                frames++;
            }

            // The templates are in memory: the cells must not wait a frame each for them.
            Assert.True(Whole(), "the map was not whole after 10 frames");
            Assert.InRange(frames, 1, 3);
        }
        finally
        {
            SceneArguments.Clear();
        }
    }
}
