namespace Boltwork.Game;

/// <summary>
/// Drives a <see cref="LevelData"/> headless in the order the level controller calls it, with
/// every animation taken as already played: a box change is answered at once by the
/// <see cref="LevelData.UpdateBoxHole(int)"/> batch of that box, so changes chain. Used by the
/// developer demo, the content tool's checks, the tests and the benchmarks.
/// </summary>
public sealed class LevelRulePlayer
{
    public LevelData Level { get; }

    /// <summary>Every script played so far, in playing order.</summary>
    public List<UserStepData> History { get; } = new();

    /// <summary>Set by a <see cref="StepResult.Failure"/> script until a revive.</summary>
    public bool IsFailure { get; private set; }

    /// <summary>Set by the <see cref="StepResult.Success"/> script; nothing more is played.</summary>
    public bool IsSuccess { get; private set; }

    /// <summary>Raised after each script has been applied, before the next operation runs.</summary>
    public event Action<UserStepData>? Played;

    public LevelRulePlayer(LevelData level) { Level = level; }

    /// <summary>Play start: the screws waiting in holes or the temporary area of a resumed level move first.</summary>
    public List<UserStepData> Start() => PlayBatch(Level.UpdateBoxHole());

    /// <summary>
    /// One tap, as the controller accepts it: only while the level is neither won nor lost, a
    /// hole is free, and the screw is still on the board. The scripts played, the tap's first.
    /// </summary>
    public List<UserStepData> Tap(IScrew screw)
    {
        var played = new List<UserStepData>();
        if (IsSuccess || IsFailure || !Level.HasEmptyHole() || !screw.State.IsInLayout()) return played;
        var script = Level.ClickScrew(screw);
        if (script.StepList.Count == 0) return played;
        Play(script, played);
        return played;
    }

    /// <summary>The extra-box prop: the box opens, the prop is reported, the opening is played.</summary>
    public List<UserStepData> AddBox()
    {
        int index = Level.GetVideoBoxIndex();
        if (IsSuccess || !Level.AddBox(index)) return new List<UserStepData>();
        Level.UseProp(PropType.AddBox);
        return PlayBatch(Level.UpdateBoxHole(index));
    }

    /// <summary>The drill.</summary>
    public bool Drill()
    {
        if (IsSuccess || !Level.CheckCanCreateHole()) return false;
        Level.UseProp(PropType.Drill);
        return Level.CreateHole(out _);
    }

    /// <summary>The magnet, its entries played as one batch.</summary>
    public List<UserStepData> Magnet()
    {
        if (IsSuccess || !Level.CheckCanUseMagnet()) return new List<UserStepData>();
        Level.UseProp(PropType.Magnet);
        Level.UseMagnet(out var batch);
        return PlayBatch(batch);
    }

    /// <summary>The broom prop.</summary>
    public List<UserStepData> Broom()
    {
        if (IsSuccess || !Level.CheckCanUseBroom()) return new List<UserStepData>();
        Level.UseProp(PropType.Broom);
        return Sweep();
    }

    /// <summary>The hammer on the screws of one block or part still on the board, played as one batch.</summary>
    public List<UserStepData> Hammer(IEnumerable<IScrew> screws)
    {
        if (IsSuccess) return new List<UserStepData>();
        Level.UseProp(PropType.Hammer);
        return PlayBatch(Level.UseHammer(screws.Where(s => s.State.IsInLayout()).ToList()));
    }

    /// <summary>
    /// A revive after a failure: box 2 or 3 opens when one is still locked (not reported as a
    /// prop), otherwise the holes are swept; then the strategy is told of the revive.
    /// </summary>
    public List<UserStepData> Revive()
    {
        var played = new List<UserStepData>();
        if (!IsFailure) return played;
        IsFailure = false;
        int index = Level.GetVideoBoxIndex();
        if (index > 1 && Level.AddBox(index)) played.AddRange(PlayBatch(Level.UpdateBoxHole(index)));
        else played.AddRange(Sweep());
        Level.UseRevive();
        return played;
    }

    private List<UserStepData> Sweep()
    {
        var played = new List<UserStepData>();
        if (Level.UseBroom(out var script) && script != null) Play(script, played);
        return played;
    }

    private List<UserStepData> PlayBatch(List<UserStepData> batch)
    {
        var played = new List<UserStepData>();
        foreach (var script in batch) Play(script, played);
        return played;
    }

    // A script's result is acted on once it has played; a box change plays that box's batch at once.
    private void Play(UserStepData script, List<UserStepData> played)
    {
        played.Add(script);
        History.Add(script);
        Played?.Invoke(script);
        switch (script.Result)
        {
            case StepResult.ChangeBox:
                foreach (var next in Level.UpdateBoxHole(script.GetChangeBoxIndex())) Play(next, played);
                break;
            case StepResult.Success:
                IsSuccess = true;
                break;
            case StepResult.Failure:
                IsFailure = true;
                break;
        }
    }
}
