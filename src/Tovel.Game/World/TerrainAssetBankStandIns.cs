using System.Globalization;
using Tovel.Engine.Assets;
using System.Runtime.CompilerServices;
using Tovel.Effects;

namespace Tovel.World;

/// <summary>
/// The part of the terrain bank that the cell rules use and that the bank does not hold yet: the
/// fog material, the plain ground mesh, the border template, the terrain loads by address, the
/// shared puff effect and the aura tint of cells. Each member has the bank's own name, so the cell
/// rules read as they will once the bank has them; a member the bank declares itself wins over
/// these, and this file goes when the bank is complete.
/// </summary>
// TODO: stands in until the object templates land with the whole terrain bank.
internal static class TerrainAssetBankStandIns
{
    private static readonly ConditionalWeakTable<TerrainAssetBank, Slots> _slots = [];

    extension(TerrainAssetBank bank)
    {
        /// <summary>The fog material of cells not yet explored.</summary>
        public Material? mapMat
        {
            get => _slots.GetOrCreateValue(bank).MapMat;
            set => _slots.GetOrCreateValue(bank).MapMat = value;
        }

        /// <summary>The plain ground mesh of cells not yet explored and of cells turned into plains.</summary>
        public Mesh? baseCellMesh
        {
            get => _slots.GetOrCreateValue(bank).BaseCellMesh;
            set => _slots.GetOrCreateValue(bank).BaseCellMesh = value;
        }

        /// <summary>Template of the border cells (type none).</summary>
        public CellInfo? borderCell
        {
            get => _slots.GetOrCreateValue(bank).BorderCell;
            set => _slots.GetOrCreateValue(bank).BorderCell = value;
        }

        /// <summary>Template of the puff played when a cell or a building changes.</summary>
        public GameObject? FXpoof
        {
            get => _slots.GetOrCreateValue(bank).FXpoof;
            set => _slots.GetOrCreateValue(bank).FXpoof = value;
        }

        /// <summary>The one shared puff instance, made on first use.</summary>
        public GameObject? FXpoofInstance
        {
            get => _slots.GetOrCreateValue(bank).FXpoofInstance;
            set => _slots.GetOrCreateValue(bank).FXpoofInstance = value;
        }

        /// <summary>Template of the aura tint of a cell.</summary>
        public AuraCellFx? AuraCellPrefab
        {
            get => _slots.GetOrCreateValue(bank).AuraCellPrefab;
            set => _slots.GetOrCreateValue(bank).AuraCellPrefab = value;
        }

        /// <summary>The aura tint instance of each cell that has one.</summary>
        public Dictionary<CellInfo, AuraCellFx> auraCells => _slots.GetOrCreateValue(bank).AuraCells;

        /// <summary>
        /// A terrain template for the tribe, type and resource mix: the aura cell's plain template,
        /// the border template at once for none, else the terrain address with a variation drawn
        /// in [0, 7) for a plain without resources and 0 otherwise. The task faults when the
        /// address names nothing.
        /// </summary>
        public Task<CellInfo> GetRandomVariation(int tribeId, CellType type, int resourcesID)
        {
            var set = (tribeId + 1).ToString(CultureInfo.InvariantCulture);
            if (type == CellType.none)
            {
                return bank.borderCell is { } border ? Task.FromResult(border)
                    : Task.FromException<CellInfo>(new AssetLoadException("The terrain bank has no border template") { Key = "border" });
            }
            if (type == CellType.aura)
            {
                return AssetCatalogue.LoadAsync<CellInfo>("Set" + set + "/plain/none/0");
            }
            var variation = type == CellType.plain && resourcesID == 0 ? EngineRandom.Range(0, 7) : 0;
            var mix = ((ResourceCombinaison)resourcesID).ToString().ToLowerInvariant();
            return AssetCatalogue.LoadAsync<CellInfo>(
                "Set" + set + "/" + type.ToString().ToLowerInvariant() + "/" + mix + "/" + variation.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The cell template at the address; none, with the error "FAILED TO LOAD " and the address, when nothing loads.</summary>
        public async Task<CellInfo?> LoadCell(string path)
        {
            try
            {
                return await AssetCatalogue.LoadAsync<CellInfo>(path);
            }
            catch (AssetLoadException)
            {
                Log.Error("FAILED TO LOAD " + path);
                return null;
            }
        }

        /// <summary>Moves the shared puff (made on first use) under the parent, to its position, and shows or hides it.</summary>
        public void SetFxPoofActivated(bool isActive, Transform parent)
        {
            var poof = bank.FXpoofInstance;
            if (poof == null)
            {
                if (bank.FXpoof is not { } template)
                {
                    return;
                }
                bank.FXpoofInstance = poof = EngineObject.Instantiate(template);
            }
            poof.Transform.SetParent(parent);
            poof.Transform.Position = parent.Position;
            poof.SetActive(isActive);
        }

        /// <summary>Plays or stops the bonus and malus particles of the cell's aura tint, making the tint on first use.</summary>
        public void SetAuraCell(CellInfo cell, bool hasBonus, bool hasMalus)
        {
            if (!bank.auraCells.TryGetValue(cell, out var fx) || !fx)
            {
                fx = bank.AuraCellPrefab is { } template
                    ? EngineObject.Instantiate(template, cell.Transform)
                    : new GameObject("Aura").AddComponent<AuraCellFx>();
                fx.Transform.SetParent(cell.Transform, false);
                bank.auraCells[cell] = fx;
            }
            fx.Set(hasBonus, hasMalus);
        }
    }

    private sealed class Slots
    {
        public Material? MapMat;
        public Mesh? BaseCellMesh;
        public CellInfo? BorderCell;
        public GameObject? FXpoof;
        public GameObject? FXpoofInstance;
        public AuraCellFx? AuraCellPrefab;
        public readonly Dictionary<CellInfo, AuraCellFx> AuraCells = [];
    }
}
