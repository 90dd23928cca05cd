namespace Tovel.Scenes.Templates;

/// <summary>
/// The colours of the hex world: one family per terrain, one per resource, and a soft tint per
/// graphic set, so each tribe's world keeps the same shapes in its own light.
/// </summary>
public static class Palette
{
    /// <summary>
    /// The day light adds the sun to a strong ambient, so a surface lit from above shows about 1.35
    /// times its colour; materials take this factor so the palette's colours are what the eye sees.
    /// </summary>
    public const float Exposure = 0.74f;

    /// <summary>A material colour for a palette colour under the day light.</summary>
    public static Color Lit(Color c) => new(c.R * Exposure, c.G * Exposure, c.B * Exposure, c.A);

    public static readonly Color Earth = new(0.46f, 0.36f, 0.25f);
    public static readonly Color DarkEarth = new(0.36f, 0.28f, 0.2f);
    public static readonly Color Grass = new(0.52f, 0.7f, 0.34f);
    public static readonly Color ForestFloor = new(0.36f, 0.55f, 0.28f);
    public static readonly Color JungleFloor = new(0.27f, 0.58f, 0.34f);
    public static readonly Color HillGrass = new(0.62f, 0.64f, 0.38f);
    public static readonly Color Rock = new(0.56f, 0.54f, 0.52f);
    public static readonly Color DarkRock = new(0.38f, 0.37f, 0.37f);
    public static readonly Color Snow = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Sand = new(0.88f, 0.8f, 0.56f);
    public static readonly Color Water = new(0.24f, 0.52f, 0.78f);
    public static readonly Color DeepWater = new(0.15f, 0.25f, 0.36f);
    public static readonly Color Ice = new(0.72f, 0.87f, 0.95f);
    public static readonly Color BogFloor = new(0.45f, 0.46f, 0.3f);
    public static readonly Color BogWater = new(0.3f, 0.36f, 0.28f);
    public static readonly Color Reed = new(0.6f, 0.58f, 0.3f);
    public static readonly Color Mystic = new(0.58f, 0.52f, 0.7f);
    public static readonly Color Crystal = new(0.55f, 0.9f, 0.95f);
    public static readonly Color Leaf = new(0.2f, 0.46f, 0.22f);
    public static readonly Color DarkLeaf = new(0.14f, 0.36f, 0.2f);
    public static readonly Color JungleLeaf = new(0.16f, 0.52f, 0.3f);
    public static readonly Color Bush = new(0.3f, 0.55f, 0.26f);
    public static readonly Color Fruit = new(0.88f, 0.22f, 0.2f);
    public static readonly Color Deer = new(0.62f, 0.42f, 0.25f);
    public static readonly Color Boar = new(0.36f, 0.26f, 0.2f);
    public static readonly Color Fish = new(0.95f, 0.6f, 0.25f);
    public static readonly Color Fish2 = new(0.85f, 0.88f, 0.92f);
    public static readonly Color Ore = new(0.9f, 0.5f, 0.2f);
    public static readonly Color Spice = new(0.9f, 0.42f, 0.18f);
    public static readonly Color MushStem = new(0.92f, 0.88f, 0.78f);
    public static readonly Color MushCap = new(0.6f, 0.42f, 0.28f);
    public static readonly Color Amanita = new(0.86f, 0.16f, 0.16f);
    public static readonly Color Cereal = new(0.93f, 0.8f, 0.35f);
    public static readonly Color Wool = new(0.96f, 0.95f, 0.9f);
    public static readonly Color Beast = new(0.45f, 0.32f, 0.22f);
    public static readonly Color Horn = new(0.9f, 0.86f, 0.74f);
    public static readonly Color Potion = new(0.45f, 0.3f, 0.85f);
    public static readonly Color Poison = new(0.42f, 0.78f, 0.22f);
    public static readonly Color Wood = new(0.56f, 0.38f, 0.22f);
    public static readonly Color Plank = new(0.72f, 0.54f, 0.34f);
    public static readonly Color Thatch = new(0.85f, 0.7f, 0.4f);
    public static readonly Color Stone = new(0.74f, 0.72f, 0.68f);
    public static readonly Color Ruin = new(0.66f, 0.62f, 0.54f);
    public static readonly Color Gold = new(0.95f, 0.78f, 0.3f);
    public static readonly Color Ash = new(0.2f, 0.18f, 0.17f);
    public static readonly Color Ember = new(0.55f, 0.22f, 0.1f);
    public static readonly Color Fog = new(0.3f, 0.34f, 0.4f);

    /// <summary>The tint of a graphic set (1 to 4), multiplied into its terrain, props and tribe colours.</summary>
    public static Color SetTint(int set) => set switch
    {
        2 => new Color(1f, 0.92f, 0.8f),    // warm autumn light
        3 => new Color(0.88f, 0.94f, 1f),   // cool mist
        4 => new Color(1f, 0.97f, 0.84f),   // dry summer
        _ => Color.White,
    };

    /// <summary>The tribe colour of a set: its pupils' cloth, its caravan's canopy, its banners.</summary>
    public static Color TribeColor(int set) => set switch
    {
        2 => new Color(0.85f, 0.35f, 0.25f),
        3 => new Color(0.55f, 0.4f, 0.85f),
        4 => new Color(0.9f, 0.7f, 0.2f),
        _ => new Color(0.25f, 0.55f, 0.9f),
    };

    /// <summary>The top and side colours of a terrain's ground.</summary>
    public static (Color Top, Color Side) Ground(CellType type) => type switch
    {
        CellType.forest => (ForestFloor, Earth),
        CellType.jungle => (JungleFloor, DarkEarth),
        CellType.hill => (HillGrass, Earth),
        CellType.mountain => (Rock, DarkRock),
        CellType.bog => (BogFloor, DarkEarth),
        CellType.lake => (Water, Sand),
        CellType.frozenLake => (Ice, Snow),
        CellType.obstacle => (DarkRock, DarkRock),
        CellType.special => (Mystic, DarkRock),
        CellType.none => (DeepWater, DeepWater),
        _ => (Grass, Earth),
    };

    /// <summary>The height of a terrain's ground: water sits low, hills and mountains high.</summary>
    public static float GroundHeight(CellType type) => type switch
    {
        CellType.none => 0.1f,
        CellType.lake or CellType.frozenLake => 0.25f,
        CellType.bog => 0.32f,
        CellType.hill => 0.55f,
        CellType.mountain or CellType.obstacle => 0.65f,
        _ => 0.4f,
    };

    /// <summary>The colour that stands for a resource (load balloons, stock props, ghosts).</summary>
    public static Color OfResource(ResourceType r) => r switch
    {
        ResourceType.fruits => Fruit,
        ResourceType.wood => Wood,
        ResourceType.venison => Deer,
        ResourceType.venison2 => Boar,
        ResourceType.fish => Fish,
        ResourceType.fish2 => Fish2,
        ResourceType.stone => Stone,
        ResourceType.ore => Ore,
        ResourceType.spice => Spice,
        ResourceType.mush => MushCap,
        ResourceType.amanita => Amanita,
        ResourceType.cereals => Cereal,
        ResourceType.wool => Wool,
        ResourceType.beast => Beast,
        ResourceType.potion => Potion,
        ResourceType.poison => Poison,
        ResourceType.ration => Plank,
        ResourceType.knowledge => Crystal,
        _ => Color.White,
    };
}
