namespace Boltwork.Game;

/// <summary>The script of one action: its moves in playing order and its outcome.</summary>
public sealed class UserStepData
{
    public List<StepData> StepList { get; }
    public StepResult Result { get; }

    public UserStepData(List<StepData> stepList, StepResult result)
    {
        StepList = stepList ?? new List<StepData>();
        Result = result;
        UpdateLastScrew();
    }

    /// <summary>
    /// Marks the last screw move, skipping box changes, so the view waits for the move that
    /// ends the script even when a box change follows it.
    /// </summary>
    public void UpdateLastScrew()
    {
        for (int i = StepList.Count - 1; i >= 0; i--)
        {
            if (StepList[i].Type == StepType.ChangeBox) continue;
            StepList[i].SetIsLastScrew();
            return;
        }
    }

    /// <summary>The box that filled, for a <see cref="StepResult.ChangeBox"/> script; -1 otherwise.</summary>
    public int GetChangeBoxIndex()
    {
        if (Result != StepResult.ChangeBox || StepList.Count == 0) return -1;
        return StepList[^1].ItemIndex;
    }

    public override string ToString()
    {
        var lines = new List<string>(StepList.Count + 1) { Result.ToString() };
        foreach (var step in StepList) lines.Add(step.ToString());
        return string.Join("\n", lines);
    }
}
