/*
 * Boots the map preview scene and checks the cells it builds. Boot and Until open each test, then
 * the Check steps look at the scene, and RunSteps comes last. The first test looks at a default
 * map under fog, the second at the largest size with exploration switched on, where the frame
 * count matters too.
 */
using Tovel.Engine.Core;
using Tovel.Engine.Rendering;
using Tovel.Game.Tests.Scenes;
using Tovel.Rules;
using Tovel.Scenes;
using Tovel.Scenes.Templates;
using Tovel.World;

namespace Tovel.Game.Tests.World.MapGen;

[Collection("Static")]
public sealed class MapPreviewSceneTests : SceneStepTest
{
    private static List<CellInfo> Cells() => [.. SceneObjects.FindAll<CellInfo>()];

    /// <summary>
    /// Leaves out the cells of type none, which have no terrain or fog to compare.
    /// </summary>
    private static List<CellInfo> Typed() => [.. Cells().Where(c => c.type != CellType.none)];

    [Fact]
    public void TheSceneShowsTheMapInItsRingUnderFogButAroundTheStartCell()
    {
        Boot(MapPreviewScene.Name);
        Until("the map is built", () => Cells().Count(c => c.type != CellType.none && c.explored) > 0, 400);
        Check("the scene has its camera", () => Assert.NotNull(Camera.Main));
        Check("the big map and its ring have 625 cells", () => Assert.Equal(625, Cells().Count));
        Check("the unseen cells are under fog", () =>
        {
            var fogged = Typed().Where(c => !c.explored).ToList();
            // Assert.All passes on an empty list, so this line keeps the two checks below from
            // passing with nothing under fog.
            Assert.NotEmpty(fogged);
            Assert.All(fogged, c => Assert.Same(TemplateCatalogue.FogMaterial, c.baseMesh!.SharedMaterial));
            Assert.All(fogged, c => Assert.Same(TemplateCatalogue.BaseCellMesh, c.baseMesh!.Mesh));
        });
        Check("the seen cells show their terrain", () =>
            Assert.All(Typed().Where(c => c.explored), c => Assert.NotSame(TemplateCatalogue.FogMaterial, c.baseMesh!.SharedMaterial)));
        RunSteps();
    }

    [Fact]
    public void TheLargestMapIsWholeWithinThreeFramesOfTheSceneOpening()
    {
        MapPreviewScene.EnsureData();
        // The size table is read here, so EnsureData has to come first.
        var largest = SHaltBank.sizeBySizeId.Values.MaxBy(s => s.size.X * s.size.Y)!;

        // The ring fills the square of slots round the map, so a whole map has this many cells.
        static bool Whole()
        {
            var cells = SceneObjects.FindAll<CellInfo>().ToList();
            // The count is tested as well because All is true for an empty list, which would call
            // a scene without cells whole.
            return cells.Count == MapManager.viewSize * MapManager.viewSize && cells.All(c => c.type == CellType.none || c.explored);
        }
        Boot(MapPreviewScene.Name, new Dictionary<string, string> { ["size"] = largest.type.ToString(), ["explored"] = "1" });
        Until("the map is whole", Whole, 10);
        // The templates are in memory: the cells must not wait a frame each for them.
        Check("the map was whole within three frames of the scene opening", () => Frame <= 3);
        RunSteps();
    }
}
