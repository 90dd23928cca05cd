using System.Globalization;
using Tovel.Buildings;
using Tovel.Pupils;

namespace Tovel.Flow;

/// <summary>
/// What a won run ends with: the surviving pupils and their health, the stock and the packed
/// buildings make the score; the flags and kept job bonuses feed the trait unlocks.
/// </summary>
public sealed class VictoryScore
{
    /// <summary>Surviving pupils.</summary>
    public int P;

    /// <summary>Health left, summed over the survivors.</summary>
    public int H;

    /// <summary>Resources with 100 or more in stock.</summary>
    public int R;

    /// <summary>The stock summed, divided by 4 toward zero.</summary>
    public int S4;

    /// <summary>Packed buildings.</summary>
    public int B;

    /// <summary>Tiers above the first, summed over the packed buildings.</summary>
    public int T;

    /// <summary>The run's karma.</summary>
    public int K;

    /// <summary>A survivor ended below 11 health.</summary>
    public bool lowHealth;

    /// <summary>A survivor ended sick.</summary>
    public bool sick;

    /// <summary>A survivor never worked as a builder.</summary>
    public bool noBuilder;

    /// <summary>A survivor carries more than one negative trait.</summary>
    public bool negativeTraits;

    /// <summary>A survivor carries trait 10 or 11.</summary>
    public bool trait10Or11;

    /// <summary>Job bonus full ids the survivors carry, each once, in the order found.</summary>
    public List<int> KeptBonuses = [];

    /// <summary>The score.</summary>
    public int Score => ((P + R + B) * 100) + S4 + H + (T * 50) + K;

    /// <summary>The seven score lines as the window shows them.</summary>
    public string Detail => string.Format(CultureInfo.InvariantCulture, "<b>{0}{1}\n{2}\n{3}\n{4}{5}\n{6}{7}\n{8}{9}\n{10}</b>",
        P, " x 100", H, S4, R, " x 100", B, " x 100", T, " x 50", K);

    /// <summary>Counts the live units, the stock and the packed buildings of the run.</summary>
    public static VictoryScore Count(int karma)
    {
        var s = new VictoryScore { K = karma };
        foreach (var u in UnitManager.units.Values)
        {
            if (!u || !u.owned || u.type == UnitType.caravan)
            {
                continue;
            }
            s.P++;
            var h = UnitManager.GetHealth(u);
            s.H += h;
            s.lowHealth |= h < 11;
            s.sick |= u.sick > 0;
            s.noBuilder |= !u.xpByJob.TryGetValue(Job.builder, out var xp) || xp == 0;
            var negatives = 0;
            foreach (var m in u.activeMods)
            {
                if (m.type == ModifierType.job && !s.KeptBonuses.Contains(m.id))
                {
                    s.KeptBonuses.Add(m.id);
                }
                else if (m.type == ModifierType.trait)
                {
                    if (SJobsAssetBank.traitById.TryGetValue(m.id, out var t) && t.type == TraitType.negative)
                    {
                        negatives++;
                    }
                    s.trait10Or11 |= m.id is 10 or 11;
                }
            }
            s.negativeTraits |= negatives > 1;
        }
        var sum = 0;
        foreach (var (type, amount) in ResourceManager.stockByResource)
        {
            if (type is ResourceType.beast or ResourceType.knowledge)
            {
                continue;
            }
            if (amount > 99)
            {
                s.R++;
            }
            sum += amount;
        }
        // C# integer division truncates toward zero, so a stock in debt of 7 counts -1.
        s.S4 = sum / 4;
        foreach (var b in ResourceManager.packedBuildings)
        {
            s.B++;
            s.T += b.tier - 1;
        }
        return s;
    }
}
