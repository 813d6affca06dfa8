/*
 * Shows one icon per granted reward over a dimmed screen and, on closing, has the game's counters
 * refreshed. BuildTemplate wires the node fields; OnShow takes the Data argument, rebuilds the
 * icons and plays an entrance that keeps the background disabled until it ends. OnClose raises the
 * counter events and appends its own steps to the closing sequence it is handed, and OnCloseOver
 * then runs the opener's action. m_Data and m_RewardList carry state from opening to closing, so
 * OnClose relies on OnShow having filled them.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The popup of rewards just granted (<see cref="Panel.RewardSuccess"/>): one picture per reward
/// with its number, and a tap anywhere (once it has shown, 0.8 s) closes it. Closing refreshes
/// the counters: hearts and props at once, and coins either fly to the coin counter
/// ("PlayAddCurrencyAni") or count up; then the opener's close action runs. The rewards are
/// already granted when it opens.
/// </summary>
public sealed class RewardSuccessPanel : UIBase
{
    /// <summary>The argument.</summary>
    public sealed class Data
    {
        /// <summary>The rewards, in display order.</summary>
        public List<RewardData>? m_RewardDatas;
        /// <summary>Runs when the popup has closed.</summary>
        public Action? m_CloseAction;
        /// <summary>Refresh the coin counter on close.</summary>
        public bool m_UpdateCoins = true;
        /// <summary>Let the coins fly to the coin counter on close (over <see cref="m_UpdateCoins"/>).</summary>
        public bool m_FlyCoins;
        public int m_TitleIndex;

        /// <summary>The first coin reward of the list, or none.</summary>
        public RewardData? FindCoinsData() => m_RewardDatas?.Find(r => r is { Type: RewardType.Coin });
    }

    /// <summary>
    /// Matches the end of the tap hint's fade in OnShow, which starts at 0.5 s and lasts 0.3 s.
    /// </summary>
    public const float ShowSeconds = 0.8f;
    /// <summary>
    /// How long OnClose holds the closing sequence open after the coins have set off.
    /// </summary>
    public const float FlySeconds = 2f;
    public const string ChestSound = "sfx_Shop_PurchasedChest";

    /// <summary>
    /// BuildTemplate sets these node fields. Code using them skips its step when one is null,
    /// except that FlyCoins falls back to the panel's own node.
    /// </summary>
    public UIRect? m_ItemParent;
    public UIRect? m_FlyPosRect;
    public CanvasGroup? m_TapCanvas;
    public Data? m_Data;
    /// <summary>
    /// Icons made by the last CreateItems call, in display order. Skipped rewards have no entry, so
    /// an index here need not match one in m_RewardDatas.
    /// </summary>
    public List<Node> m_RewardList = new();

    /// <summary>
    /// Kept so that reopening, closing or destroying the panel can stop an entrance still in
    /// progress.
    /// </summary>
    private TweenSequence? m_ShowAni;

    /// <summary>Where one to six icons sit; any other count puts every icon in the middle, with an error line.</summary>
    public static List<Vector2> GetItemPosList(int count)
    {
        // Icon cells are 240 by 234. The closest columns are 254 apart (lower row of five) and the
        // closest rows 234 apart, so neighbouring cells do not overlap; keep to that when changing
        // a number.
        Vector2[] positions = count switch
        {
            1 => [new(0, 0)],
            2 => [new(-154, 117), new(154, 117)],
            3 => [new(-267, 117), new(0, 117), new(267, 117)],
            4 => [new(-154, 117), new(154, 117), new(-154, -117), new(154, -117)],
            5 => [new(-276, 125), new(0, 125), new(276, 125), new(-127, -114), new(127, -114)],
            6 => [new(-276, 125), new(0, 125), new(276, 125), new(-276, -114), new(0, -114), new(276, -114)],
            _ => [],
        };
        if (positions.Length == 0)
        {
            Log.Error("Item Pos Error!");
            // One entry per icon is returned even here, because CreateItems indexes the list by
            // icon number. Math.Max turns a negative count into an empty list, where
            // Enumerable.Repeat would throw.
            return Enumerable.Repeat(Vector2.Zero, Math.Max(count, 0)).ToList();
        }
        return positions.ToList();
    }

    protected override void OnShow(object?[]? param)
    {
        var first = param is { Length: > 0 } ? param[0] : null;
        if (first != null && first is not Data)
            Log.Warning($"RewardSuccessPanel: the argument is a {first.GetType().Name}, not its Data; no rewards are shown");
        // A missing or wrong argument becomes an empty Data, so the popup still opens and closes,
        // with no icons, no coin update and no close action.
        m_Data = first as Data ?? new Data();
        CreateItems();
        ShowType = PanelShowType.None;
        // The background stays disabled until the sequence's completion callback enables it, so a
        // tap during the entrance does not close the popup.
        m_DialogBackground?.SetEnable(false);
        var background = m_DialogBackground?.GetCanvasGroup();
        if (background != null) background.Alpha = 0f;
        if (m_TapCanvas != null) m_TapCanvas.Alpha = 0f;
        AudioManager.Instance.PlayAudioEffect(ChestSound);
        // A sequence left from an earlier opening would drive the same alphas as the new one.
        m_ShowAni?.Stop(complete: false);
        var sequence = Tweens.Sequence().WithTarget(this);
        if (background != null) sequence.Then(background.TweenAlpha(1f, 2f / 15f).WithEase(Ease.Linear));
        // The fade (2/15 s) and this wait (19/30 s) come to about 0.77 s; the hint's fade, placed
        // at 0.5 s, runs to 0.8 s and so decides when the sequence completes.
        sequence.Wait(19f / 30f);
        if (m_TapCanvas != null) sequence.At(0.5f, m_TapCanvas.TweenAlpha(1f, 0.3f));
        m_ShowAni = sequence.WhenCompleted(() => m_DialogBackground?.SetEnable(true));
    }

    private void CreateItems()
    {
        // The same panel object can be shown again, so icons of the previous opening go first;
        // some may already have been destroyed.
        foreach (var item in m_RewardList)
            if (item.IsAlive()) item.Destroy();
        m_RewardList.Clear();
        if (m_ItemParent == null) return;
        foreach (var reward in m_Data?.m_RewardDatas ?? [])
        {
            if (reward == null || reward.Num <= 0) continue;
            var item = CreateRewardItem(reward);
            if (item != null) m_RewardList.Add(item);
        }
        // Positions follow the icons actually made, not the rewards given, so skipped ones leave
        // no gap: four rewards, one with Num 0, give three icons at x -267, 0 and 267.
        var positions = GetItemPosList(m_RewardList.Count);
        for (int i = 0; i < m_RewardList.Count; i++) UIRect.Of(m_RewardList[i]).AnchoredPosition = positions[i];
    }

    /// <summary>The icon of one reward: coins as a plain number, props and hearts "x{0}", unlimited hearts "{0}m"; none for an extra box or a revive.</summary>
    private Node? CreateRewardItem(RewardData reward)
    {
        // The text is chosen before any node is created, so a type without an icon returns without
        // leaving an empty node under the parent.
        string text;
        switch (reward.Type)
        {
            case RewardType.Coin: text = ExtensionMethod.GetCommonNumText(reward.Num); break;
            case RewardType.Drill or RewardType.Magnet or RewardType.Broom or RewardType.Hammer or RewardType.Heart:
                text = ExtensionMethod.GetMultipleNumText(reward.Num);
                break;
            case RewardType.UnlimitedHeart: text = ExtensionMethod.GetMinuteNumText(reward.Num); break;
            default: return null;
        }
        // The parent is non-null here because CreateItems returns early without one.
        var rect = PopupArt.Rect("RewardItem", m_ItemParent!.Node, new Vector2(240, 234));
        var glow = PopupArt.Image("Glow", rect.Node, new Vector2(250, 250), new Vector2(0, 20), BuiltinSprites.SoftDot);
        glow.Color = new Color(1f, 0.93f, 0.55f, 0.8f);
        glow.RaycastTarget = false;
        var icon = PopupArt.Image("Icon", rect.Node, new Vector2(170, 170), new Vector2(0, 28), IconArt.Of(reward.Type));
        icon.RaycastTarget = false;
        var number = PopupArt.Text("Num", rect.Node, new Vector2(240, 70), new Vector2(0, -86), PopupArt.BodySize, Color.White, bold: true);
        number.OutlineWidth = 5f;
        number.OutlineColor = PopupArt.TextOutline;
        number.Text = text;
        return rect.Node;
    }

    protected override void OnClose(TweenSequence? sequence)
    {
        // Closing may begin while the entrance is still running; stopping it keeps it from working
        // against the closing fade.
        m_ShowAni?.Stop(complete: false);
        var events = EventManager.Instance;
        // Heart and prop counters are told to refresh whatever the rewards were.
        events.TriggerEvent(EventName.UpdateHeartNum, new object?[] { HeartType.Heart });
        foreach (var prop in new[] { PropType.Drill, PropType.Broom, PropType.Hammer, PropType.Magnet })
            events.TriggerEvent(EventName.UpdatePropNum, prop);

        var coins = m_Data?.FindCoinsData();
        // Flying takes precedence over counting up, so the coin counter is not driven twice. With
        // both flags off, the coins cause no update here.
        bool fly = coins != null && m_Data!.m_FlyCoins;
        if (coins != null && !fly && m_Data!.m_UpdateCoins)
            ConsumableManager.Instance.UpdateCurrencyNum(CurrencyType.Coin, coins.Num, ConsumableManager.UpdateTime);
        // These moves run beside the closing sequence, not inside it: the icons rise 160 units
        // during its first 0.3 s.
        foreach (var item in m_RewardList)
            if (item.IsAlive()) item.TweenLocalPosition(item.LocalPosition + new Vector3(0, 160, 0), 0.3f);

        // Without a sequence there is nothing to wait on, so the coins set off at once.
        if (sequence == null)
        {
            if (fly) FlyCoins(coins!);
            return;
        }
        sequence.Wait(0.15f);
        if (m_CanvasGroup != null) sequence.Then(m_CanvasGroup.TweenAlpha(0f, 0.3f));
        if (fly)
        {
            // The coins start after the fade, at 0.15 + 0.3 = 0.45 s, and the wait stretches the
            // sequence to 2.45 s, which delays the end of the closing by that much.
            sequence.Then(() => FlyCoins(coins!));
            sequence.Wait(FlySeconds);
        }
    }

    private void FlyCoins(RewardData coins)
    {
        var currency = RewardConfig.ToCurrencyType(coins.Type, out var type) ? type : CurrencyType.Coin;
        var from = m_FlyPosRect != null ? m_FlyPosRect.Node.Position : Node.Position;
        EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, currency, coins.Num, from);
    }

    protected override void OnCloseOver()
    {
        var action = m_Data?.m_CloseAction;
        if (action != null) CallbackGuard.Invoke(this, "rewards closed", action);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_ShowAni?.Stop(complete: false);
    }

    // ---- template ----

    /// <summary>Registers the popup's template ("PopUI/Panel/RewardSuccessPanel") in this run.</summary>
    public static void RegisterTemplate()
    {
        EngineRuntime.Current.Templates.TryRegister(UIPath.GetPath(Panel.RewardSuccess), BuildTemplate);
    }

    /// <summary>
    /// Drawn on first use and then shared by later template builds.
    /// </summary>
    private static readonly Lazy<Sprite> s_Stars = new(() =>
    {
        var canvas = new PixelCanvas(420, 160);
        var gold = Color.Hex("#FFD23F");
        var rim = Color.Hex("#D99A0B");
        // The middle star comes last, so its shadow falls over its neighbours. Its reach, x 136 to
        // 284, just meets theirs at both sides.
        foreach (var (x, y, r) in new[] { (80f, 96f, 56f), (340f, 96f, 56f), (210f, 76f, 74f) })
        {
            // Each star is layered back to front: shadow and rim are shifted in y so that they
            // show past the gold face, and a small highlight goes on top.
            canvas.Shadow(PixelCanvas.Star(x, y + 6, r, r * 0.48f), new Color(0f, 0f, 0f, 0.25f), 8);
            canvas.Fill(PixelCanvas.Star(x, y + 4, r, r * 0.48f), rim);
            canvas.Fill(PixelCanvas.Star(x, y, r, r * 0.48f), gold);
            canvas.Fill(PixelCanvas.Star(x, y - r * 0.08f, r * 0.5f, r * 0.22f), new Color(1f, 0.95f, 0.7f, 0.8f), 2f);
        }
        var b = new SpriteAtlas.Builder("reward_success");
        b.Add("stars", canvas);
        return b.Build().Get("stars")!;
    });

    /// <summary>The scrim (a tap closes once shown), three stars above the rewards, the tap hint below.</summary>
    private static void BuildTemplate(Node root)
    {
        var panel = PopupArt.Root<RewardSuccessPanel>(root, PanelShowType.None, PanelCloseType.Fade, UIType.Panel);
        var scrim = PopupArt.Scrim(root, clickToClose: false);
        // The scrim must take touches itself, and OnShow fades this same canvas group from 0 to 1.
        scrim.GetCanvasGroup()!.BlocksRaycasts = true;
        var image = scrim.GetComponent<UIImage>()!;
        image.Color = new Color(0f, 0f, 0f, 0.72f);
        panel.m_DialogBackground = scrim;
        // Positive y is up within the content: stars at 360, coin start at 140, icons around 20,
        // hint at -380.
        var content = PopupArt.Rect("Content", root, new Vector2(1000, 900));
        panel.m_Content = content;
        var stars = PopupArt.Image("Title", content.Node, new Vector2(420, 160), new Vector2(0, 360), s_Stars.Value);
        stars.RaycastTarget = false;
        panel.m_ItemParent = PopupArt.Rect("Items", content.Node, new Vector2(900, 520), new Vector2(0, 20));
        panel.m_FlyPosRect = PopupArt.Rect("FlyPos", content.Node, new Vector2(10, 10), new Vector2(0, 140));
        var tap = PopupArt.Rect("Tap", content.Node, new Vector2(900, 100), new Vector2(0, -380));
        panel.m_TapCanvas = tap.Node.AddComponent<CanvasGroup>();
        var hint = PopupArt.Text("Hint", tap.Node, new Vector2(900, 100), Vector2.Zero, PopupArt.BodySize, Color.White, bold: true);
        hint.OutlineWidth = 4f;
        hint.OutlineColor = PopupArt.TextOutline;
        PopupArt.Localised(hint, "k_collect");
    }
}
