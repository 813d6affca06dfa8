using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Boltwork.Game.Tests.Level;

namespace Boltwork.Game.Tests.Play.LevelScreen;

/// <summary>
/// A level view that makes block screw views from the pool and writes down what the level
/// screen tells it: the screws whose joints were updated, with the run's time then.
/// </summary>
internal sealed class RecordingTypeHandler : TypeHandler
{
    public List<(int Screw, double Time)> Joints { get; } = new();
    public int Shown { get; private set; }
    public int Cleared { get; private set; }

    protected override void GetLevelData() { }
    public override void ShowLevelData() => Shown++;
    public override void GameStart() { }

    public override IScrewItem? CreateScrewItem(IScrew screw)
    {
        if (screw is not ScrewData data) return null;
        var item = AssetManager.Instance.UseScrewItem(Node)!;
        item.Show(data);
        return item;
    }

    public override CollectKeyItem? CreateCollectKeyItem(IScrew screw)
    {
        var key = AssetManager.Instance.UseCollectKeyItem(Node);
        key?.Show(screw);
        return key;
    }

    public override void RecycleScrewItem(IScrewItem screwItem) => AssetManager.Instance.RecycleScrewItem(screwItem as ScrewItem);
    public override void OnTouchDown(Node node, Vector2 screenPoint) { }
    public override void OnTouchUp() { }
    public override void UseHammer() { }
    public override void ClickScrew() { }
    public override void UpdateScrewJointItem(IScrewItem screwItem) => Joints.Add((screwItem.Data!.Index, Time.ScaledTimeAsDouble));
    public override int GetTouchLayerMask() => 0;
    public override void OnUpdate() { }

    public override void ClearLevelData()
    {
        base.ClearLevelData();
        Cleared++;
    }
}

/// <summary>
/// The level screen as the scene builds it, over a recording level view, showing a level built
/// in a given state (<see cref="ScriptedLevel.Restored"/>). Actions are played as the controller
/// chains them; the rig notes when each step was ordered and the events the screen fired.
/// </summary>
internal sealed class LevelScreenRig : IDisposable
{
    public const string TwoLockedBoxes = "2,-2,-1_-1_-1 3,-2,-1_-1_-1";
    public const string FiveFreeHoles = "0_-1 1_-1 2_-1 3_-1 4_-1";

    private readonly ScreenStage m_Stage = new();

    public LevelScreenRig()
    {
        var canvas = new Node("Canvas");
        UIRect.Of(canvas).SizeDelta = new Vector2(1080, 1920);
        UI = LevelScene.BuildLevelUI(canvas);
        UI.Init();
        View = new Node("View").AddComponent<RecordingTypeHandler>();
        View.m_Obj = View.Node;
        foreach (var name in new[]
                 {
                     EventName.UpdateInChangeBoxState, EventName.NextChangeBox, EventName.PlayCollectKeyAni, EventName.PlayUsePropAni,
                     EventName.PlayPropTipAni, EventName.StopPropTipAni, EventName.UpdatePropBtn, EventName.TriggerScrewNum,
                 })
            EventManager.Instance.RegisterEvent(name, e => Heard.Add((Describe(e), Now)));
    }

    public ScreenStage Stage => m_Stage;
    public LevelUI UI { get; }
    public RecordingTypeHandler View { get; }
    public ScriptedLevel? Level { get; private set; }
    public static double Now => Time.ScaledTimeAsDouble;

    /// <summary>Events fired by the screen, as "Name value" or "Name [a, b]", with the time.</summary>
    public List<(string Event, double Time)> Heard { get; } = new();

    /// <summary>When each step was handed to the screen, in order, as "Type:item>move".</summary>
    public List<(string Step, double Time)> Ordered { get; } = new();

    public LevelScreenRig Show(ScriptedLevel level)
    {
        Level = level;
        UI.SetLevelData(GameLevel.GetConfig(0, "4,0,4,Step4,0,0", 0)!, level, View);
        UI.ShowLevelData();
        return this;
    }

    /// <summary>Plays an action's steps one after another on their reports, as the controller does; <paramref name="done"/> after the last.</summary>
    public void Play(UserStepData action, OnlySoundData? sound = null, float delay = 0f, Action? done = null)
    {
        void Next(int i)
        {
            if (i >= action.StepList.Count)
            {
                done?.Invoke();
                return;
            }
            var step = action.StepList[i];
            Ordered.Add(($"{step.Type}:{step.ItemIndex}>{step.MoveIndex}", Now));
            UI.DoStep(step, () => Next(i + 1), sound, delay);
        }
        Next(0);
    }

    public static UserStepData Action(StepResult result, params StepData[] steps) => new(steps.ToList(), result);

    public IScrewItem ScrewView(int screwIndex) => UI.GetScrewItem(screwIndex)!;

    public float StepUntil(Func<bool> condition, int maxFrames = 6000) => m_Stage.StepUntil(condition, maxFrames);

    public List<string> HeardNames() => Heard.Select(h => h.Event).ToList();

    private static string Describe(EventInfo e)
    {
        if (e.ValueList != null) return $"{e.Name} [{string.Join(", ", e.ValueList.Select(v => v is CollectKeyItem ? "key" : v))}]";
        return e.Value == null ? e.Name : $"{e.Name} {e.Value}";
    }

    public void Dispose() => m_Stage.Dispose();
}
