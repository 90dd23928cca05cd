using System.Numerics;

namespace Tovel.Rules;

/// <summary>
/// The game's fixed numbers and tables. The static initialiser builds every table once, in the
/// order they are declared here; no rule writes to them afterwards.
/// </summary>
public static class Constants
{
    // ---- Named constants -------------------------------------------------------------------

    /// <summary>First private-use code point of the in-text icon characters (U+E000).</summary>
    public const int FIRST_UTF_CUSTOM_CODE = 57344;
    public const int JOURNEY_GRID_SIZE_X = 150;
    public const int JOURNEY_GRID_SIZE_Y = 150;
    public const int JOURNEY_DASH_SIZE = 10;
    public const int UNIQUE_ID_MULTIPLIER = 2000;
    public const int COMBINAISON_ID_MULT = 1000;
    public const int CELL_TYPE_ID_MULT = 10;
    public const int EFFECTS_TYPE_ID_MULT = 1000000;
    public const int BASE_RESOURCE_CARRY_CAPACITY = 40;
    public const int TRAP_QTY = 5;
    public const int UNIT = 1;
    public const int XP_PER_LEVEL = 1000;
    public const int BASE_ACTION_XP = 200;
    public const int SMALL_ACTION_XP = 50;
    public const int MAX_LEVEL = 3;
    public const int MAX_TIER = 3;
    public const int BASE_WORK_TURN = 3;
    public const int BASE_FOOD_CONSUMPTION = -6;
    public const int BONUS_TYPE_ID_MULT = 1000;
    public const int BONUS_LEVEL_ID_MULT = 100;
    public const int BASE_RESOURCE_QUANT = 1000;
    public const int MAX_RESOURCES_ON_CELL = 2;
    public const float BUILDING_PROXIMITY_BONUS = 0.05f;
    public const int MAX_VALID_MPCOST = 10;
    public const int BASE_AURA_CALMED_TIME = 20;
    public const int REMAINS_CONVERT_TIME = 6;
    public const int STARTING_POP = 3;
    public const int COST_PLACEHOLDER = -50;
    public const int HUNGER_SICKNESS_TURNS = 2;
    public const int SICKNESS_DAMAGE = -10;
    public const int HUNGER_DAMAGE = -20;
    public const int POTION_HEAL = 20;
    public const int SPICE_HEAL = 5;
    public const int SILO_CAPACITY = 100;
    public const float RESOURCE_FINE_CHANCE = 0.3f;
    public const string REPAIR_RECIPEKEY = "repair";
    public const string POTIONHEAL_RECIPEKEY = "healp";
    public const string SPICEHEAL_RECIPEKEY = "heals";
    public const float FIRE_STOP_CHANCE = 0.1f;
    public const int PRAYER_QTY = 50;
    public const int PLUNDER_QTY = 200;
    public const int OFFERING_QTY = -200;
    public const int TRAVEL_RATION_COST_PER_PUPIL = -60;
    public const int PROFILEV = 4;
    public const int SAVEV = 3;
    public const int CAMPAIGN_CHAPTER_COUNT = 5;
    public const int TRIBES_COUNT = 4;

    // ---- Text-key prefixes -----------------------------------------------------------------

    public const string winModeAffix = "WINMODE_";
    public const string phaseAffix = "TURNPHASE_";
    public const string resourceAffix = "RESOURCETYPE_";
    public const string buildingAffix = "BUILDINGTYPE_";
    public const string jobAffix = "JOB_";
    public const string jobBonusAffix = "JOBBONUS_";
    public const string cellAffix = "CELLTYPE_";
    public const string poiAffix = "POITYPE_";
    public const string resDescAffix = "RESOURCEDESC_";
    public const string buildingDescAffix = "BUILDINGDESC_";
    public const string buildingBonusAffix = "BUILDINGBONUS_";
    public const string jobDescAffix = "JOBDESC_";
    public const string aleaTitleAffix = "ALEA_TITLE_";
    public const string aleaDescAffix = "ALEA_DESC_";
    public const string aleaSmallDescAffix = "ALEA_DESC_SMALL_";
    public const string aleaPrevDescAffix = "ALEA_DESC_PREV_";
    public const string remainsTitleAffix = "REMAINS_TITLE_";
    public const string remainsAnalAffix = "REMAINS_ANAL_";
    public const string remainsExploAffix = "REMAINS_EXPLO_";
    public const string remainsEffectAffix = "REMAINS_EFFECT_";
    public const string traitAffix = "TRAIT_";
    public const string traitDescAffix = "TRAIT_DESC_";

    // ---- Building and resource tables ------------------------------------------------------

    /// <summary>The resources a building gathers or makes, in list order (31 keys).</summary>
    public static readonly Dictionary<BuildingType, List<ResourceType>> resourcesByBuilding = new()
    {
        [BuildingType.gathererHut] = [ResourceType.fruits],
        [BuildingType.sawmill] = [ResourceType.wood],
        [BuildingType.farm] = [ResourceType.cereals],
        [BuildingType.fishery] = [ResourceType.fish, ResourceType.fish2],
        [BuildingType.hunterLodge] = [ResourceType.venison, ResourceType.venison2],
        [BuildingType.pasture] = [ResourceType.wool, ResourceType.beast],
        [BuildingType.mine] = [ResourceType.ore],
        [BuildingType.quarry] = [ResourceType.stone],
        [BuildingType.bakery] = [],
        [BuildingType.cookhouse] = [],
        [BuildingType.dispensary] = [ResourceType.spice, ResourceType.potion],
        [BuildingType.caravan] = [ResourceType.fruits, ResourceType.wood, ResourceType.beast, ResourceType.potion],
        [BuildingType.smallHut] = [ResourceType.fruits],
        [BuildingType.smallSawmill] = [ResourceType.wood],
        [BuildingType.smallDispensarySpice] = [ResourceType.spice],
        [BuildingType.smallDispensaryAloe] = [ResourceType.mush],
        [BuildingType.smallHunterVenison] = [ResourceType.venison],
        [BuildingType.smallHunterVenison2] = [ResourceType.venison2],
        [BuildingType.smallFisherFish] = [ResourceType.fish],
        [BuildingType.smallFisherFish2] = [ResourceType.fish2],
        [BuildingType.smallCaravanBeast] = [ResourceType.beast],
        [BuildingType.smallDispensaryPotion] = [ResourceType.potion],
        [BuildingType.smallFarmCereals] = [ResourceType.cereals],
        [BuildingType.smallPastureWool] = [ResourceType.wool],
        [BuildingType.smallMineOre] = [ResourceType.ore],
        [BuildingType.smallQuarryStone] = [ResourceType.stone],
        [BuildingType.camp] = [],
        [BuildingType.workshop] = [],
        [BuildingType.market] = [],
        [BuildingType.council] = [],
        [BuildingType.remains] = [],
    };

    /// <summary>The job tied to each building: its work and recipes count for that job (26 keys).</summary>
    public static readonly Dictionary<BuildingType, Job> jobByBuilding = new()
    {
        [BuildingType.gathererHut] = Job.fruitGatherer,
        [BuildingType.sawmill] = Job.lumberjack,
        [BuildingType.farm] = Job.grower,
        [BuildingType.fishery] = Job.fisherman,
        [BuildingType.hunterLodge] = Job.hunter,
        [BuildingType.pasture] = Job.shepherd,
        [BuildingType.mine] = Job.ironMiner,
        [BuildingType.quarry] = Job.stoneMiner,
        [BuildingType.bakery] = Job.baker,
        [BuildingType.cookhouse] = Job.chef,
        [BuildingType.dispensary] = Job.druid,
        [BuildingType.smallHut] = Job.fruitGatherer,
        [BuildingType.smallSawmill] = Job.lumberjack,
        [BuildingType.smallDispensarySpice] = Job.druid,
        [BuildingType.smallDispensaryAloe] = Job.druid,
        [BuildingType.smallHunterVenison] = Job.hunter,
        [BuildingType.smallHunterVenison2] = Job.hunter,
        [BuildingType.smallFisherFish] = Job.fisherman,
        [BuildingType.smallFisherFish2] = Job.fisherman,
        [BuildingType.smallCaravanBeast] = Job.shepherd,
        [BuildingType.smallFarmCereals] = Job.grower,
        [BuildingType.smallPastureWool] = Job.shepherd,
        [BuildingType.smallMineOre] = Job.ironMiner,
        [BuildingType.smallQuarryStone] = Job.stoneMiner,
        [BuildingType.smallDispensaryPotion] = Job.druid,
        [BuildingType.remains] = Job.none,
    };

    /// <summary>The appendix buildings: built next to the caravan, never packed.</summary>
    public static readonly List<BuildingType> appendixBuildings =
        [BuildingType.camp, BuildingType.workshop, BuildingType.market, BuildingType.council];

    /// <summary>The build menu's material buildings.</summary>
    public static readonly List<BuildingType> materialBuildings =
        [BuildingType.sawmill, BuildingType.quarry, BuildingType.mine, BuildingType.pasture];

    /// <summary>The build menu's food buildings.</summary>
    public static readonly List<BuildingType> foodBuildings =
    [
        BuildingType.gathererHut, BuildingType.hunterLodge, BuildingType.fishery, BuildingType.farm,
        BuildingType.cookhouse, BuildingType.bakery, BuildingType.dispensary,
    ];

    /// <summary>The one-cell gathering spots and the remains (15).</summary>
    public static readonly List<BuildingType> virtualBuildings =
    [
        BuildingType.smallHut, BuildingType.smallSawmill, BuildingType.smallDispensarySpice,
        BuildingType.smallDispensaryAloe, BuildingType.smallDispensaryPotion, BuildingType.smallHunterVenison,
        BuildingType.smallHunterVenison2, BuildingType.smallFisherFish, BuildingType.smallFisherFish2,
        BuildingType.smallCaravanBeast, BuildingType.smallFarmCereals, BuildingType.smallPastureWool,
        BuildingType.smallMineOre, BuildingType.smallQuarryStone, BuildingType.remains,
    ];

    /// <summary>The one-cell gathering spot made for a resource (14 keys).</summary>
    public static readonly Dictionary<ResourceType, BuildingType> virtualBuildingByResource = new()
    {
        [ResourceType.fruits] = BuildingType.smallHut,
        [ResourceType.wood] = BuildingType.smallSawmill,
        [ResourceType.spice] = BuildingType.smallDispensarySpice,
        [ResourceType.mush] = BuildingType.smallDispensaryAloe,
        [ResourceType.venison] = BuildingType.smallHunterVenison,
        [ResourceType.venison2] = BuildingType.smallHunterVenison2,
        [ResourceType.fish] = BuildingType.smallFisherFish,
        [ResourceType.fish2] = BuildingType.smallFisherFish2,
        [ResourceType.beast] = BuildingType.smallCaravanBeast,
        [ResourceType.cereals] = BuildingType.smallFarmCereals,
        [ResourceType.wool] = BuildingType.smallPastureWool,
        [ResourceType.ore] = BuildingType.smallMineOre,
        [ResourceType.stone] = BuildingType.smallQuarryStone,
        [ResourceType.potion] = BuildingType.smallDispensaryPotion,
    };

    /// <summary>The base resource of each variant resource.</summary>
    public static readonly Dictionary<ResourceType, ResourceType> finalResources = new()
    {
        [ResourceType.venison2] = ResourceType.venison,
        [ResourceType.fish2] = ResourceType.fish,
    };

    /// <summary>The resources a random event about "any resource" can pick from.</summary>
    public static readonly List<ResourceType> stockableResources =
    [
        ResourceType.fruits, ResourceType.wood, ResourceType.venison, ResourceType.fish, ResourceType.stone,
        ResourceType.ore, ResourceType.spice, ResourceType.cereals, ResourceType.wool, ResourceType.potion,
        ResourceType.ration,
    ];

    /// <summary>The resources pupils gather from cells; temple offers draw from them.</summary>
    public static readonly List<ResourceType> gatherableResources =
    [
        ResourceType.fruits, ResourceType.wood, ResourceType.venison, ResourceType.fish, ResourceType.stone,
        ResourceType.ore, ResourceType.spice, ResourceType.cereals, ResourceType.wool,
    ];

    /// <summary>The market tier from which a resource can be sold.</summary>
    public static readonly Dictionary<ResourceType, int> sellableResourceTier = new()
    {
        [ResourceType.wood] = 0,
        [ResourceType.fruits] = 0,
        [ResourceType.fish] = 1,
        [ResourceType.venison] = 1,
        [ResourceType.cereals] = 1,
        [ResourceType.spice] = 1,
        [ResourceType.stone] = 2,
        [ResourceType.ore] = 2,
        [ResourceType.wool] = 1,
    };

    /// <summary>The market tier from which a resource can be bought.</summary>
    public static readonly Dictionary<ResourceType, int> buyableResourceTier = new()
    {
        [ResourceType.wood] = 0,
        [ResourceType.fruits] = 1,
        [ResourceType.fish] = 1,
        [ResourceType.venison] = 1,
        [ResourceType.cereals] = 1,
        [ResourceType.spice] = 1,
        [ResourceType.stone] = 1,
        [ResourceType.ore] = 1,
        [ResourceType.wool] = 1,
    };

    /// <summary>Terrains where the caravan can settle.</summary>
    public static readonly List<CellType> settleableCellTypes = [CellType.plain, CellType.forest];

    /// <summary>Movement-point cost of entering a terrain; other terrains are not keys.</summary>
    public static readonly Dictionary<CellType, int> baseMpCostByCellType = new()
    {
        [CellType.plain] = 1,
        [CellType.forest] = 2,
        [CellType.jungle] = 2,
        [CellType.bog] = 2,
        [CellType.hill] = 2,
        [CellType.mountain] = 4,
        [CellType.lake] = 100,
    };

    /// <summary>
    /// Total experience needed to reach levels 0 to 3. A job that is not a key uses the curve of
    /// <see cref="Job.none"/> when it has specialisations, else that of <see cref="Job.length"/>.
    /// </summary>
    public static readonly Dictionary<Job, List<int>> totalXPNeededByLevelByJob = new()
    {
        [Job.none] = [0, 1000, 2400, 4000],
        [Job.cook] = [0, 1000, 2400, 4000],
        [Job.baker] = [0, 2000, 5000, 10000],
        [Job.chef] = [0, 2000, 5000, 10000],
        [Job.builder] = [0, 400, 800, 1200],
        [Job.architect] = [0, 800, 1600, 2400],
        [Job.engineer] = [0, 400, 800, 1200],
        [Job.length] = [0, 2000, 5000, 10000],
    };

    // ---- Unit pools ------------------------------------------------------------------------

    /// <summary>The 50 built-in names given to new pupils.</summary>
    public static readonly List<string> unitNames =
    [
        "Abel", "Brenn", "Cael", "Dara", "Eino", "Fenna", "Garo", "Hilde", "Ilio", "Jora",
        "Kesi", "Lumo", "Mira", "Nolo", "Orla", "Pim", "Quill", "Runa", "Sami", "Tove",
        "Ulla", "Vesk", "Wren", "Xamo", "Ysolde", "Zeno", "Alba", "Bodo", "Cilla", "Dorn",
        "Elka", "Faro", "Gunna", "Hask", "Ines", "Jasko", "Kaia", "Lorn", "Maro", "Nessa",
        "Odo", "Pella", "Rasmus", "Sel", "Tamsin", "Udo", "Vala", "Wim", "Yara", "Zuri",
    ];

    /// <summary>The 29 colours given to new pupils, in this order.</summary>
    public static readonly List<Color> unitColor =
    [
        Helper.FromHex("1921C8"), Helper.FromHex("4B13B1"), Helper.FromHex("520990"), Helper.FromHex("720990"),
        Helper.FromHex("AD0DA9"), Helper.FromHex("FF168D"), Helper.FromHex("FE2222"), Helper.FromHex("FF702E"),
        Helper.FromHex("FFB200"), Helper.FromHex("FFDE00"), Helper.FromHex("99FF42"), Helper.FromHex("43B14B"),
        Helper.FromHex("299559"), Helper.FromHex("0DCC92"), Helper.FromHex("16ECFF"), Helper.FromHex("00C5FF"),
        Helper.FromHex("1EA7FE"), Helper.FromHex("3D75EA"), Helper.FromHex("553DEA"), Helper.FromHex("8519FF"),
        Helper.FromHex("B138F6"), Helper.FromHex("D95FEC"), Helper.FromHex("FF8AED"), Helper.FromHex("E3C6B3"),
        Helper.FromHex("643D2F"), Helper.FromHex("4C2222"), Helper.FromHex("2E1B1F"), Helper.FromHex("000000"),
        Helper.FromHex("FFFFFF"),
    ];

    // ---- Named colours ---------------------------------------------------------------------

    public static readonly Color clear = new(1f, 1f, 1f, 0f);
    public static readonly Color a = new(0f, 0f, 0f, 1f);
    public static readonly Color orange = new(0.875f, 0.655f, 0.514f, 1f);
    public static readonly Color blue = new(0.102f, 0.235f, 0.282f, 1f);
    public static readonly Color green = new(0.11f, 0.42f, 0.13f, 1f);
    public static readonly Color normal = new(0.4f, 1f, 0.878f, 1f);
    public static readonly Color sick = new(0.223f, 0.588f, 0.259f, 1f);
    public static readonly Color fire = new(0.541f, 0.808f, 1f, 1f);
    public static readonly Color broken = new(1f, 0.3f, 0.3f, 1f);

    // ---- Engine identifiers ----------------------------------------------------------------

    public static readonly int baseColor = Material.PropertyToId("_BaseColor");
    public static readonly int emissionColor = Material.PropertyToId("_EmissionColor");
    public static readonly int walkingHash = Animator.StringToHash("Walking");
    public static readonly int actionHash = Animator.StringToHash("Action");
    public static readonly int jobHash = Animator.StringToHash("Job");
    public static readonly int levelHash = Animator.StringToHash("Level");
    public static readonly int transformHash = Animator.StringToHash("Transform");
    public static readonly int sickHash = Animator.StringToHash("Sick");
    public static readonly int hitHash = Animator.StringToHash("Hit");
    public static readonly int idHash = Animator.StringToHash("id");
    public static readonly int jobidHash = Animator.StringToHash("JobId");
    public static readonly int deadHash = Animator.StringToHash("Dead");
    public static readonly int revealHash = Animator.StringToHash("Reveal");

    /// <summary>An off-screen parking place.</summary>
    public static readonly Vector3 OUT = new(-5000f, -5000f, 0f);

    // ---- New-profile unlocks and knowledge ids ---------------------------------------------

    /// <summary>The tribes a new profile may choose.</summary>
    public static readonly List<int> baseTribes = [0];

    /// <summary>The traits a new profile has unlocked (19).</summary>
    public static readonly List<int> baseTraits = [1, 2, 9, 10, 11, 12, 39, 42, 50, 51, 52, 54, 69, 71, 72, 75, 76, 80, 88];

    /// <summary>Caravan knowledge "seduction" (caravan, caravan, level 0, id 2).</summary>
    public static readonly int seductionId = 2006002;

    /// <summary>Council knowledge that cancels a random event (council, alea, level 1, id 25).</summary>
    public static readonly int cancelAleaId = 1003125;

    /// <summary>Caravan knowledge "tent" (caravan, caravan, level 0, id 14).</summary>
    public static readonly int tentId = 2006014;

    // Declared before the table built from them: static fields initialise in text order.
    /// <summary>The ids in the order the achievement keys count up through them.</summary>
    internal static readonly int[] achievementGroup1 =
        [3, 4, 5, 6, 7, 13, 14, 16, 17, 19, 20, 24, 26, 27, 29, 30, 33, 35, 36, 40, 43, 45, 46, 47, 48, 49, 53, 55, 56, 57, 58, 59];

    internal static readonly int[] achievementGroup2 =
        [60, 61, 62, 63, 64, 65, 66, 67, 68, 73, 74, 77, 78, 79, 81, 85, 86, 87, 89, 90, 91, 92, 93, 94, 95, 96];

    /// <summary>The achievement key raised for an id: a trait id, or 10000 + a campaign chapter number (69 entries).</summary>
    public static readonly Dictionary<int, string> achievementById = BuildAchievements();

    /// <summary>The 128 in-text icon characters, U+E000 to U+E07F.</summary>
    public static readonly char[] CUSTOM_CHARS = BuildCustomChars();

    // ---- File names and debug output -------------------------------------------------------

    /// <summary>Nothing sets it; <see cref="Log"/> writes only while it is true.</summary>
    public static bool LOG;

    /// <summary>The private data folder, the directory separator, then "save_".</summary>
    public static string savePath => Tovel.Engine.Storage.DataFolder.Path + Path.DirectorySeparatorChar + "save_";

    /// <summary>The name of the run's save file.</summary>
    public static string saveName => "tovel";

    /// <summary>The name of the profile file.</summary>
    public static string profileName => "profile";

    /// <summary>Writes an information line while <see cref="LOG"/> is true.</summary>
    public static void Log(string text)
    {
        if (LOG)
        {
            Tovel.Engine.Logging.Log.Info(text);
        }
    }

    private static Dictionary<int, string> BuildAchievements()
    {
        var map = new Dictionary<int, string> { [0] = "0" };
        for (var i = 0; i < achievementGroup1.Length; i++)
        {
            map[achievementGroup1[i]] = Key(1, i);
        }
        for (var i = 0; i < achievementGroup2.Length; i++)
        {
            map[achievementGroup2[i]] = Key(2, i);
        }
        // These four were added after the rest of group 2 was numbered.
        map[97] = Key(2, 29);
        map[98] = Key(2, 26);
        map[99] = Key(2, 27);
        map[100] = Key(2, 28);
        map[10001] = Key(2, 30);
        map[10002] = Key(2, 31);
        for (var i = 0; i < 4; i++)
        {
            map[10003 + i] = Key(3, i);
        }
        return map;

        static string Key(int group, int index) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"NEW_ACHIEVEMENT_{group}_{index}");
    }

    private static char[] BuildCustomChars()
    {
        var chars = new char[128];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)(FIRST_UTF_CUSTOM_CODE + i);
        }
        return chars;
    }
}
