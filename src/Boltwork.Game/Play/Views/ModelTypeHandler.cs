using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The view of model levels. For now it only joins the controller at its start: the controller
/// selects no view for a model level yet, so none of the calls below is made during play.
/// </summary>
public sealed class ModelTypeHandler : TypeHandler
{
    private int m_TouchLayerMask;

    public override void OnInit(GameHandler gameHandler)
    {
        base.OnInit(gameHandler);
        GameLayers.Define();
        m_TouchLayerMask = LayerMask.GetMask(GameLayers.ModelName, GameLayers.SpinModelName, GameLayers.ScrewName);
    }

    protected override void GetLevelData() => m_LevelData = null;

    public override void ShowLevelData() { }

    public override void GameStart() { }

    public override IScrewItem? CreateScrewItem(IScrew screw) => null;

    public override CollectKeyItem? CreateCollectKeyItem(IScrew screw) => null;

    public override void RecycleScrewItem(IScrewItem screwItem) { }

    public override void OnTouchDown(Node node, Vector2 screenPoint) { }

    public override void OnTouchUp() { }

    public override void UseHammer() { }

    public override void ClickScrew() { }

    public override void UpdateScrewJointItem(IScrewItem screwItem) { }

    public override int GetTouchLayerMask() => m_TouchLayerMask;

    public override void OnUpdate() { }

    /// <summary>Hands the colours of the useful boxes to the colour strategy's tip update.</summary>
    public void UpdateScrewTipState() { }
}
