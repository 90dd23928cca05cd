namespace Tovel.Foundation;

/// <summary>
/// The game's seeded generator: a subtractive generator whose sequence is reproduced bit for bit,
/// so a seed always gives the same run and a restored state continues exactly where it stopped.
/// Its whole state is <see cref="inext"/>, <see cref="inextp"/> and <see cref="SeedArray"/>, which
/// the save file stores as they are.
/// </summary>
/// <remarks>
/// All integer arithmetic wraps in 32 bits: the project builds without overflow checking and the
/// sequence depends on the wrapped values (seed int.MaxValue and int.MinValue meet that way).
/// </remarks>
[Serializable]
public class CustomRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    // The sample is a multiplication by this constant, never a division by MBIG: the two differ in
    // the last bit for some samples.
    private const double SampleScale = 1.0 / MBIG;

    /// <summary>Index of the last element of <see cref="SeedArray"/> written; 0 after seeding.</summary>
    public int inext;

    /// <summary>The second index; 21 after seeding.</summary>
    public int inextp;

    /// <summary>The 56 words of state; element 0 is never used.</summary>
    public int[] SeedArray = new int[56];

    /// <summary>Seeds with the system's millisecond tick count.</summary>
    public CustomRandom()
        : this(Environment.TickCount)
    {
    }

    /// <summary>Seeds the generator; only the absolute value of the seed counts.</summary>
    public CustomRandom(int Seed)
    {
        var subtraction = Seed == int.MinValue ? int.MaxValue : Math.Abs(Seed);
        var mj = MSEED - subtraction;
        SeedArray[55] = mj;
        var mk = 1;
        for (var i = 1; i < 55; i++)
        {
            var ii = 21 * i % 55;
            SeedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += MBIG;
            }

            mj = SeedArray[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                SeedArray[i] -= SeedArray[1 + ((i + 30) % 55)];
                if (SeedArray[i] < 0)
                {
                    SeedArray[i] += MBIG;
                }
            }
        }

        inext = 0;
        inextp = 21;
    }

    /// <summary>A double in [0, 1): one core step times 1/2147483647.</summary>
    protected virtual double Sample() => InternalSample() * SampleScale;

    /// <summary>An int in [0, 2147483647).</summary>
    public virtual int Next() => InternalSample();

    /// <summary>
    /// An int in [minValue, maxValue), or minValue when they are equal. Reversed bounds are not
    /// refused: they go through the same formula (Next(5, 3) gives 4 or 5).
    /// </summary>
    public virtual int Next(int minValue, int maxValue)
    {
        var range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
        {
            return (int)(Sample() * range) + minValue;
        }

        return (int)((long)(GetSampleForLargeRange() * range) + minValue);
    }

    /// <summary>An int in [0, maxValue); a negative maxValue gives a value in (maxValue, 0].</summary>
    public virtual int Next(int maxValue) => (int)(Sample() * maxValue);

    /// <summary>A double in [0, 1).</summary>
    public virtual double NextDouble() => Sample();

    /// <summary>Fills the buffer, first element first, with the low 8 bits of one core step each.</summary>
    public virtual void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (byte)InternalSample();
        }
    }

    private int InternalSample()
    {
        var locINext = inext + 1;
        if (locINext >= 56)
        {
            locINext = 1;
        }

        var locINextp = inextp + 1;
        if (locINextp >= 56)
        {
            locINextp = 1;
        }

        var retVal = SeedArray[locINext] - SeedArray[locINextp];
        if (retVal == MBIG)
        {
            retVal--;
        }
        else if (retVal < 0)
        {
            retVal += MBIG;
        }

        SeedArray[locINext] = retVal;
        inext = locINext;
        inextp = locINextp;
        return retVal;
    }

    private double GetSampleForLargeRange()
    {
        var result = InternalSample();
        // The parity draw is consumed whatever its value.
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }

        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return d;
    }
}
