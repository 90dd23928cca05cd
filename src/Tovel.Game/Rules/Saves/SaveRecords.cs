using Tovel.Engine.Serialization;

namespace Tovel.Rules.Saves;

/// <summary>
/// The save and profile files' record types and how they are read and written. Every type that
/// may appear in either file is registered here under its record name, with its members in file
/// order; a file names only these types and the reader builds nothing else.
/// </summary>
public static class SaveRecords
{
    /// <summary>The library name written for every record type of the game.</summary>
    public const string LibraryName = "Tovel.Game";

    /// <summary>The registry shared by every save and profile read and write.</summary>
    public static NrbfTypeRegistry Registry { get; } = CreateRegistry();

    /// <summary>A new registry of every save record. Registration order does not matter; names and members do.</summary>
    public static NrbfTypeRegistry CreateRegistry() => new NrbfTypeRegistry(LibraryName)
        .Register<GameSaveData>(nameof(GameSaveData))
        .Register<GameStats>(nameof(GameStats))
        .Register<CellSaveData>(nameof(CellSaveData))
        .Register<UnitSaveData>(nameof(UnitSaveData))
        .Register<BuildingSaveData>(nameof(BuildingSaveData))
        .Register<POISaveData>(nameof(POISaveData))
        .Register<EncounterSaveData>(nameof(EncounterSaveData))
        .Register<HaltSaveData>(nameof(HaltSaveData))
        .Register<InventorySaveData>(nameof(InventorySaveData))
        .Register<NotifSaveData>(nameof(NotifSaveData))
        .Register<SavedColor>(nameof(SavedColor))
        .Register<SavedVector3>(nameof(SavedVector3))
        .Register<SavedVector2Int>(nameof(SavedVector2Int))
        .Register<SavedVector4>(nameof(SavedVector4))
        .Register<ProfileSaveData>(nameof(ProfileSaveData))

        // Records defined elsewhere get their members listed: a field added to them for the game's
        // own use must not change the file.
        .Register<ModifierData>(nameof(ModifierData), "type", "id", "duration")
        .Register<ResourceQuantity>(nameof(ResourceQuantity), "resource", "quantity")
        .Register<CustomRandom>("System.CustomRandom", "inext", "inextp", "SeedArray")
        .Register<ModifierType>(nameof(ModifierType))
        .Register<ResourceType>(nameof(ResourceType))
        .Register<BuildingType>(nameof(BuildingType));

    /// <summary>The bytes of a save file holding the graph under <paramref name="root"/>.</summary>
    public static byte[] Write(GameSaveData root) => new NrbfWriter(Registry).Write(root);

    /// <summary>The bytes of a profile file holding <paramref name="root"/>.</summary>
    public static byte[] Write(ProfileSaveData root) => new NrbfWriter(Registry).Write(root);

    /// <summary>Reads a save file's bytes back into its records.</summary>
    /// <exception cref="NrbfFormatException">
    /// The bytes are not a save: not a record stream, another root, records the game does not know,
    /// or records that would break the restore (see <see cref="SaveRecordCheck"/>).
    /// </exception>
    public static GameSaveData ReadGame(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var save = new NrbfReader(Registry).Read<GameSaveData>(bytes);
        SaveRecordCheck.Check(save);
        return save;
    }

    /// <summary>Reads a profile file's bytes back into its record.</summary>
    /// <exception cref="NrbfFormatException">The bytes are not a profile the game can use.</exception>
    public static ProfileSaveData ReadProfile(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var profile = new NrbfReader(Registry).Read<ProfileSaveData>(bytes);
        SaveRecordCheck.Check(profile);
        return profile;
    }
}
