namespace PebbleStorm.Desktop.Audio;

/// <summary>
/// Keeps an interleaved stereo stream under <see cref="Ceiling"/> without clipping it. The stream is held back
/// by <see cref="LookAheadFrames"/>, so the gain can come down along a straight ramp before a loud frame
/// arrives, and it recovers smoothly after it. Each frame's gain is the smallest any frame within the
/// look-ahead asks of it, so no frame ever leaves above the ceiling. A stream that stays under the ceiling
/// passes sample for sample, only later by the look-ahead: music alone keeps its level, and only an effect
/// on top of its loudest passages brings the whole mix down for a moment.
/// </summary>
public sealed class PeakLimiter
{
    public const float Ceiling = 0.98f;

    readonly float[] m_Delay; // interleaved stereo frames held back, a ring
    readonly float[] m_Need;  // the gain each held frame needs to stay under the ceiling (1 for most)
    readonly float m_Release;
    int m_Head;
    int m_Loud; // held frames needing less than 1: while none, nothing is computed
    float m_Gain = 1f;

    /// <param name="lookAheadFrames">How far ahead the gain looks (the delay it adds).</param>
    /// <param name="releaseFrames">About how long the gain takes to come back after a peak.</param>
    public PeakLimiter(int lookAheadFrames = 96, int releaseFrames = 4410)
    {
        if (lookAheadFrames < 1) throw new ArgumentOutOfRangeException(nameof(lookAheadFrames));
        if (releaseFrames < 1) throw new ArgumentOutOfRangeException(nameof(releaseFrames));
        LookAheadFrames = lookAheadFrames;
        m_Delay = new float[(lookAheadFrames + 1) * 2];
        m_Need = new float[lookAheadFrames + 1];
        Array.Fill(m_Need, 1f);
        m_Release = (float)(1 - Math.Exp(-1.0 / releaseFrames));
    }

    public int LookAheadFrames { get; }

    /// <summary>The gain applied to the frame that left last (1 when nothing was loud lately).</summary>
    public float Gain => m_Gain;

    /// <summary>Limits <paramref name="stereo"/> in place: what comes out is what went in <see cref="LookAheadFrames"/> frames earlier.</summary>
    public void Process(Span<float> stereo)
    {
        int size = m_Need.Length;
        for (int o = 0; o + 1 < stereo.Length; o += 2)
        {
            // a broken clip (a float file holding NaN or infinity) must not poison the gain of everything after it
            float left = float.IsFinite(stereo[o]) ? stereo[o] : 0f;
            float right = float.IsFinite(stereo[o + 1]) ? stereo[o + 1] : 0f;
            float peak = Math.Max(Math.Abs(left), Math.Abs(right));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            // the oldest held frame has left already; the new one takes its slot at the far end of the
            // look-ahead, and the frame after the old one is the one to leave now
            int slot = m_Head;
            if (m_Need[slot] < 1f) m_Loud--;
            m_Delay[slot * 2] = left;
            m_Delay[slot * 2 + 1] = right;
            m_Need[slot] = need;
            if (need < 1f) m_Loud++;
            m_Head = (slot + 1) % size;

            float gain = m_Gain + (1f - m_Gain) * m_Release;
            // the last thousandth of the way back is taken in one step (0.01 dB, unheard), so a quiet mix is exact again
            if (gain > 0.999f) gain = 1f;
            if (m_Loud > 0) gain = Math.Min(gain, Bound());
            m_Gain = gain;
            // the gain keeps the frame under the ceiling; the clamp only takes off the last bit of rounding
            stereo[o] = Math.Clamp(m_Delay[m_Head * 2] * gain, -Ceiling, Ceiling);
            stereo[o + 1] = Math.Clamp(m_Delay[m_Head * 2 + 1] * gain, -Ceiling, Ceiling);
        }
    }

    /// <summary>
    /// The highest gain the leaving frame may have: a frame k places behind it asks for no more than a line
    /// from nearly 1 (at the far end of the look-ahead) down to what it needs itself (k = 0, when it leaves),
    /// so the gain is already there when that frame goes out.
    /// </summary>
    float Bound()
    {
        int size = m_Need.Length;
        float bound = 1f;
        for (int k = 0; k < size; k++)
        {
            float need = m_Need[(m_Head + k) % size];
            if (need < 1f) bound = Math.Min(bound, need + (1f - need) * k / size);
        }
        return bound;
    }
}
