namespace Boltwork.Game;

/// <summary>
/// The play record of the level in progress: which level and table version, the attempt, its
/// state, the time played, the props, revives, coins, locate taps and extra-box offers. A plain
/// value with counting operations and a one-line text; <see cref="PlayerModule"/> owns, saves and
/// restores it under "LevelRecordHistory" beside the level's own save.
/// <code>
/// var record = new LevelRecord(groupIndex, version, gameLevel, playTimes);
/// record.UseProp(PropType.Broom);
/// var again = LevelRecord.GetData(record.ToString());   // none when the text does not read
/// </code>
/// Counts only grow; once <see cref="State"/> is <see cref="LevelState.Failure"/> or
/// <see cref="LevelState.Success"/> it never changes.
/// </summary>
public sealed class LevelRecord : LevelBase
{
    /// <summary>Fields of the text form, joined with ";".</summary>
    public const int FieldNum = 14;

    public int LevelGroupIndex { get; }
    /// <summary>The version of the level tables the level was built from.</summary>
    public int Version { get; }
    /// <summary>When the record was last saved.</summary>
    public DateTime LastTime { get; set; }
    /// <summary>The attempt number of this level when the record was made.</summary>
    public int PlayTimes { get; }
    public LevelState State { get; set; }
    /// <summary>Seconds played in this attempt.</summary>
    public float Duration { get; set; }
    /// <summary>Uses per prop, in the order of first use.</summary>
    public OrderedDictionary<PropType, int> UsePropNumDic { get; set; }
    public int ReviveShowNum { get; set; }
    /// <summary>The revives taken, in order.</summary>
    public List<ReviveType> ReviveUseList { get; set; }
    /// <summary>Coin revives taken while the coin price of a revive rises with each.</summary>
    public int CoinReviveLevel { get; set; }
    public int CoinUseNum { get; set; }
    public int UseLocateNum { get; set; }
    /// <summary>Times the extra box was offered.</summary>
    public int ShowAddBoxNum { get; set; }

    public int ReviveUseNum => ReviveUseList.Count;

    /// <summary>A new record of an attempt at <paramref name="gameLevel"/>.</summary>
    public LevelRecord(int levelGroupIndex, int version, GameLevel gameLevel, int playTimes)
        : this(gameLevel, levelGroupIndex, version, GameConst.DefaultInitTime, playTimes, LevelState.None, 0f,
            new OrderedDictionary<PropType, int>(), 0, new List<ReviveType>(), 0, 0, 0, 0) { }

    /// <summary>A record with every field given; the map and the list are taken over, not copied.</summary>
    public LevelRecord(LevelBase levelBase, int levelGroupIndex, int version, DateTime lastTime, int playTimes, LevelState state,
        float duration, OrderedDictionary<PropType, int> usePropNumDic, int reviveShowNum, List<ReviveType> reviveUseList,
        int coinReviveLevel, int coinUseNum, int useLocateNum, int showAddBoxNum)
        : base(levelBase)
    {
        LevelGroupIndex = levelGroupIndex;
        Version = version;
        LastTime = lastTime;
        PlayTimes = playTimes;
        State = state;
        Duration = duration;
        UsePropNumDic = usePropNumDic;
        ReviveShowNum = reviveShowNum;
        ReviveUseList = reviveUseList;
        CoinReviveLevel = coinReviveLevel;
        CoinUseNum = coinUseNum;
        UseLocateNum = useLocateNum;
        ShowAddBoxNum = showAddBoxNum;
    }

    private bool IsEnd => State is LevelState.Failure or LevelState.Success;

    public void UpdateLastTime(DateTime lastTime) => LastTime = lastTime;

    /// <summary>Takes <paramref name="state"/> unless the attempt has already ended.</summary>
    public void UpdateState(LevelState state)
    {
        if (State != state && !IsEnd) State = state;
    }

    public void UpdateTime(float addTime)
    {
        if (addTime > 0) Duration += addTime;
    }

    public void UseProp(PropType propType) => UsePropNumDic[propType] = UsePropNumDic.GetValueOrDefault(propType) + 1;

    public int GetPropUseNum(PropType propType) => UsePropNumDic.GetValueOrDefault(propType);

    /// <summary>One more revive offer; the state becomes <see cref="LevelState.Revive"/> unless it is already that or final.</summary>
    public void ShowRevive()
    {
        ReviveShowNum++;
        if (State != LevelState.Revive && !IsEnd) State = LevelState.Revive;
    }

    /// <summary>
    /// Records a revive (nothing for <see cref="ReviveType.None"/>); a coin revive raises the price
    /// level when the price rises per revive. The offer is over: the state returns to
    /// <see cref="LevelState.None"/> from <see cref="LevelState.Revive"/> or a state no build writes.
    /// </summary>
    public void UseRevive(ReviveType reviveType, bool hasCoinUp)
    {
        if (reviveType == ReviveType.None) return;
        ReviveUseList.Add(reviveType);
        if (reviveType == ReviveType.Coin && hasCoinUp) CoinReviveLevel++;
        if (State == LevelState.Revive || !Enum.IsDefined(State)) State = LevelState.None;
    }

    public void UseCoin(int num)
    {
        if (num > 0) CoinUseNum += num;
    }

    public void UseLocate() => UseLocateNum++;

    /// <summary>One more offer of the extra box; the new count.</summary>
    public int ShowAddBox() => ++ShowAddBoxNum;

    /// <summary>
    /// The one-line text: identity; group; version; last save in ticks; attempt; state; duration;
    /// prop uses as "type_count" joined with ","; revives joined with "_"; then the four counters.
    /// </summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        var props = SplitUtil.Join(UsePropNumDic, t => SplitUtil.IntToString((int)t), SplitUtil.IntToString, SplitChar.Level1, SplitChar.Level2);
        var revives = SplitUtil.Join(ReviveUseList, t => SplitUtil.IntToString((int)t), SplitChar.Level1);
        return string.Join(c,
            IdentityText(),
            SplitUtil.IntToString(LevelGroupIndex),
            SplitUtil.IntToString(Version),
            SplitUtil.TimeToString(LastTime),
            SplitUtil.IntToString(PlayTimes),
            SplitUtil.IntToString((int)State),
            SplitUtil.FloatToString(Duration),
            props,
            SplitUtil.IntToString(ReviveShowNum),
            revives,
            SplitUtil.IntToString(CoinReviveLevel),
            SplitUtil.IntToString(CoinUseNum),
            SplitUtil.IntToString(UseLocateNum),
            SplitUtil.IntToString(ShowAddBoxNum));
    }

    /// <summary>
    /// Reads the text of <see cref="ToString"/>; none at the first field that does not read.
    /// Fields after the fourteenth are ignored; the state and the revive types are taken as
    /// written. Never throws.
    /// </summary>
    public static LevelRecord? GetData(string? selfString)
    {
        if (string.IsNullOrEmpty(selfString)) return null;
        var f = SplitUtil.Split(selfString, SplitChar.Level3, false);
        if (f.Length < FieldNum) return null;
        if (!TryParse(f[0], out var levelBase)) return null;
        // A prop entry is exactly a type and a count, each type once; pieces that are not numbers
        // read as 0 there and in the revive list.
        if (!SplitUtil.IntParse(f[1], out int groupIndex)
            || !SplitUtil.IntParse(f[2], out int version)
            || !SplitUtil.TimeParse(f[3], out var lastTime)
            || !SplitUtil.IntParse(f[4], out int playTimes)
            || !SplitUtil.IntParse(f[5], out int state)
            || !SplitUtil.FloatParse(f[6], out float duration)
            || !SplitUtil.Split(f[7], t => (PropType)SplitUtil.IntParse(t), SplitUtil.IntParse, out OrderedDictionary<PropType, int> props,
                SplitChar.Level1, SplitChar.Level2)
            || !SplitUtil.IntParse(f[8], out int reviveShowNum)
            || !SplitUtil.IntParse(f[10], out int coinReviveLevel)
            || !SplitUtil.IntParse(f[11], out int coinUseNum)
            || !SplitUtil.IntParse(f[12], out int useLocateNum)
            || !SplitUtil.IntParse(f[13], out int showAddBoxNum))
            return null;
        SplitUtil.Split(f[9], t => (ReviveType)SplitUtil.IntParse(t), out List<ReviveType> revives, SplitChar.Level1);
        return new LevelRecord(levelBase!, groupIndex, version, lastTime, playTimes, (LevelState)state, duration, props, reviveShowNum, revives,
            coinReviveLevel, coinUseNum, useLocateNum, showAddBoxNum);
    }
}
