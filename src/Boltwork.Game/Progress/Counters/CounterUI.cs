using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// What the coin and the heart counters share: the number that counts up or down to a new value
/// (<see cref="m_NumAni"/>), the pulse of the icon when a flying icon lands
/// (<see cref="m_PingPongAni"/>), and the fly-in itself: up to a cap of icons made one after
/// another under <see cref="m_FlyParent"/>, with gaps drawn from <see cref="IntervalList"/>, after
/// which the number rises. Both sequences are held by handle and killed by it: the counters set
/// no tween target, so nothing else stops them.
/// <para>
/// A fly-in's sequence is not kept: a second one runs beside the first, and both outlive a
/// disabled counter (the icons belong to the fly parent and destroy themselves when they land).
/// </para>
/// </summary>
public abstract class CounterUI : Component
{
    /// <summary>Seconds a count-up takes when its firing names no time.</summary>
    public const float DefaultNumTime = 0.3f;
    /// <summary>A fly-in's last stretch, and the moment its count-up starts.</summary>
    public const float FlyArriveTime = 59f / 60f;
    public const float AppearSoundTime = 0.3f;
    public const string AppearSound = "coin_appear";
    public const string CollectSound = "coin_collect";
    public const float PingPongScale = 1.5f;
    public const float PingPongHalfTime = 0.05f;

    /// <summary>The nine gaps between two flying icons; each run of nine uses every one once, in random order.</summary>
    public static readonly IReadOnlyList<float> IntervalList = [1f / 12f, 0.05f, 1f / 30f, 0f, 1f / 12f, 0.05f, 0.05f, 0.1f, 0.1f];

    public UIText? m_NumText;
    /// <summary>Where the flying icons are made; its origin, on the icon, is where they land.</summary>
    public UIRect? m_FlyParent;
    /// <summary>The flying icon, kept hidden; every icon is a copy of it.</summary>
    public CoinFlyItem? m_CoinFlyPrefab;
    public TweenSequence? m_NumAni;
    public TweenSequence? m_PingPongAni;
    public bool m_FlyAniEnable = true;

    /// <summary>The icon that pulses when a flying icon lands.</summary>
    protected abstract UIRect? PulseRect { get; }

    // ---- the two sequences ----

    /// <summary>Kills the count-up where it is (the text keeps what it shows).</summary>
    public void StopNumAni()
    {
        m_NumAni?.Stop(complete: false);
        m_NumAni = null;
    }

    /// <summary>Kills the pulse and sets the icon's scale back to 1.</summary>
    public void StopPingPongAni()
    {
        m_PingPongAni?.Stop(complete: false);
        m_PingPongAni = null;
        if (PulseRect.IsAlive()) PulseRect!.Node.LocalScale = Vector3.One;
    }

    private TweenSequence StartNumAni()
    {
        StopNumAni();
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WhenCompleted(() =>
        {
            if (m_NumAni == sequence) m_NumAni = null;
        });
        return m_NumAni = sequence;
    }

    private TweenSequence StartPingPongAni()
    {
        StopPingPongAni();
        TweenSequence? sequence = null;
        sequence = Tweens.Sequence().WhenCompleted(() =>
        {
            if (m_PingPongAni == sequence) m_PingPongAni = null;
        });
        return m_PingPongAni = sequence;
    }

    /// <summary>A landing: "coin_collect" and the icon up to 1.5 and back in 0.05 s each.</summary>
    public void PingPongIcon()
    {
        AudioManager.Instance.PlayAudioEffect(CollectSound);
        if (!PulseRect.IsAlive() || !this.IsAlive()) return;
        var icon = PulseRect!.Node;
        StartPingPongAni()
            .Then(icon.TweenScale(PingPongScale, PingPongHalfTime))
            .Then(icon.TweenScale(1f, PingPongHalfTime));
    }

    // ---- counting ----

    /// <summary>The number on screen; 0 when the text is not a whole number.</summary>
    public int GetTextNum()
        => m_NumText != null && int.TryParse(m_NumText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;

    /// <summary>
    /// Counts the text from the number it shows to <paramref name="end"/> over
    /// <paramref name="duration"/>, then runs <paramref name="complete"/>. Nothing starts when it
    /// already shows <paramref name="end"/>; a count-up still running then stops where it is, on
    /// that value, rather than run on past it.
    /// </summary>
    protected void CountTo(int end, float duration, Action? complete)
    {
        if (m_NumText == null) return;
        int start = GetTextNum();
        if (start == end)
        {
            if (m_NumAni == null) return;
            StopNumAni();
            complete?.Invoke();
            return;
        }
        StartNumAni().Then(m_NumText.DOTextNum(start, end, duration, hasSymbol: false, complete));
    }

    /// <summary>The firing's second value when it is a finite float of seconds; else 0.3 s.</summary>
    protected static float ReadDuration(EventInfo info)
        => info.TryGet(1, out float seconds) && float.IsFinite(seconds) ? seconds : DefaultNumTime;

    // ---- the fly-in ----

    /// <summary>
    /// <paramref name="count"/> gaps drawn from <see cref="IntervalList"/>: from a working list
    /// refilled with the nine values whenever it is empty, each drawn at a uniform index and
    /// taken out.
    /// </summary>
    public static float[] DrawGaps(int count, IRandomSource random)
    {
        var gaps = new float[Math.Max(count, 0)];
        var working = new List<float>(IntervalList.Count);
        for (int i = 0; i < gaps.Length; i++)
        {
            if (working.Count == 0) working.AddRange(IntervalList);
            int k = random.Range(0, working.Count);
            gaps[i] = working[k];
            working.RemoveAt(k);
        }
        return gaps;
    }

    /// <summary>
    /// Plays a fly-in of <paramref name="amount"/> (at most <paramref name="maxIcons"/> icons)
    /// from the world point <paramref name="from"/>: one icon, then a drawn gap, up to the last
    /// icon, then 59/60 s; "coin_appear" at 0.3 s; at 59/60 s <paramref name="arrive"/> with the
    /// seconds the count-up should take, 0.3 s plus the gaps, so that it ends about 0.3 s after the
    /// last icon lands.
    /// </summary>
    protected TweenSequence PlayFlyIn(int amount, int maxIcons, Vector3 from, Action<float> arrive)
    {
        int icons = Math.Clamp(amount, 0, maxIcons);
        var gaps = DrawGaps(icons - 1, EngineContext.Current.Random);
        float numTime = DefaultNumTime;
        var seq = Tweens.Sequence();
        for (int i = 0; i < icons; i++)
        {
            seq.Then(() => CreateFlyItem(from));
            if (i == icons - 1) break;
            numTime += gaps[i];
            seq.Wait(gaps[i]);
        }
        seq.Wait(FlyArriveTime);
        seq.At(AppearSoundTime, () => AudioManager.Instance.PlayAudioEffect(AppearSound));
        float total = numTime;
        seq.At(FlyArriveTime, () => arrive(total));
        return seq;
    }

    /// <summary>One icon under the fly parent, flying from <paramref name="from"/>; nothing once the counter's pieces are gone.</summary>
    private void CreateFlyItem(Vector3 from)
    {
        if (!m_FlyParent.IsAlive() || !m_CoinFlyPrefab.IsAlive()) return;
        var node = EngineRuntime.Current.Templates.Copy(m_CoinFlyPrefab!.Node, m_FlyParent!.Node);
        var item = node?.GetComponent<CoinFlyItem>();
        if (item == null)
        {
            node?.Destroy();
            return;
        }
        item.Play(from, PingPongIcon);
    }
}
