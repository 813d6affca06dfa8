using System.Numerics;
using Boltwork.Content.Packing;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game.Tests.Play.Pieces;

public class ModelItemTests
{
    /// <summary>
    /// A back board with four thin panes stacked in front of it, 0.1 apart from 0.35 out: a screw
    /// on the board's front face, looking out (−z), sweeps its cast through all four in order.
    /// The panes carry colliders of their own; the board does not.
    /// </summary>
    private const string PanesJson = """
        { "format": 1, "name": "Panes", "parts": [
          { "name": "Back", "tint": "#7A9CC6", "position": [0, 0, 0], "colliders": false,
            "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2, 0.2] } ] },
          { "name": "Pane1", "tint": "#E08A5C", "position": [0, 0, -0.45], "colliders": true,
            "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2, 0.04] } ] },
          { "name": "Pane2", "tint": "#E08A5C", "position": [0, 0, -0.55], "colliders": true,
            "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2, 0.04] } ] },
          { "name": "Pane3", "tint": "#E08A5C", "position": [0, 0, -0.65], "colliders": true,
            "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2, 0.04] } ] },
          { "name": "Pane4", "tint": "#E08A5C", "position": [0, 0, -0.75], "colliders": true,
            "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2, 0.04] } ] } ] }
        """;

    /// <summary>The fixture model under a stage's root at scale one, each part made physical with one screw of its own off to the side.</summary>
    private sealed class PaneStage : IDisposable
    {
        public readonly PieceStage Stage = new();
        public readonly List<ModelItem> Parts = new();
        public readonly List<ModelData> Data = new();

        public PaneStage(PhysicalState physical = PhysicalState.None, bool isSpin = false, int holdScrews = 1)
        {
            Assert.True(ModelAssetFile.TryRead(PanesJson, out var asset, out var error), error);
            var model = ModelBundle.BuildGraph(asset!).Instantiate(Stage.Root)!;
            int screw = 100;
            for (int i = 0; i < asset!.Parts.Count; i++)
            {
                // The parts' own screws stand on the back face, out of every cast below.
                var screws = Enumerable.Range(0, holdScrews)
                    .Select(_ => new ModelScrewData(screw, new Vector3(0.5f * (screw++ - 100) - 1f, 0, 1f), Vector3.Zero, new List<int>()))
                    .ToList();
                var data = new ModelData(i, 1, screws, Vector3.Zero, isSpin);
                var item = model.Children[i].AddComponent<ModelItem>();
                item.OnCreate(Stage.Root, GameConst.GetPhysicalState(physical, isSpin), null);
                item.Show(data);
                Parts.Add(item);
                Data.Add(data);
            }
        }

        /// <summary>A screw on the back board's front face, looking out through the panes, linked to the board.</summary>
        public ModelScrewItem Screw(params int[] whiteList)
        {
            var data = new ModelScrewData(0, new Vector3(0, 0, -0.1f), new Vector3(0, 180, 0), whiteList.ToList());
            Data[0].ScrewList.Add(data);
            data.InitSetModel(Data[0]);
            var item = Stage.Assets.UseModelScrewItem(Stage.Root)!;
            item.Show(data);
            item.SetModelItem(Parts[0]);
            return item;
        }

        /// <summary>The part's screws leave: its freeze state becomes falling.</summary>
        public void Free(int part)
        {
            foreach (var s in Data[part].ScrewList) s.SetState(ScrewState.Box);
            Parts[part].UpdateFreeze();
        }

        public void Dispose() => Stage.Dispose();
    }

    private static int[] Indices(List<IModelItem> list) => list.Select(o => o.Data.Index).ToArray();

    [Fact]
    public void TheCastListsThePanesInOrderLeavingOutItsOwnPartAndWhatItPassesThrough()
    {
        using var stage = new PaneStage();
        var screw = stage.Screw(2);
        Assert.False(screw.CanClick(out var obstacles));
        Assert.Equal(new[] { 1, 3 }, Indices(obstacles));
        // The tap test stops at the first.
        Assert.Equal(new[] { 1 }, Indices(screw.GetObstacleList(true)));
        Assert.False(screw.CanClick());
    }

    [Theory]
    // Own part, then three white-listed panes: the four hits examined are all excluded, so the
    // fourth pane behind them does not count.
    [InlineData(new[] { 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 2 }, false)]
    public void OnlyTheFirstFourHitsAreExamined(int[] whiteList, bool free)
    {
        using var stage = new PaneStage();
        var screw = stage.Screw(whiteList);
        Assert.Equal(free, screw.CanClick(out _));
        Assert.Equal(free, screw.CanClick());
    }

    [Fact]
    public void AFallingPaneCoversInTheTapTestButNotInTheColourTest()
    {
        using var stage = new PaneStage();
        var screw = stage.Screw(2, 3, 4);
        stage.Free(1);
        Assert.Equal(FreezeState.Freedom, stage.Data[1].GetFreezeState());
        Assert.True(screw.CanClick(out var obstacles));
        Assert.Empty(obstacles);
        Assert.False(screw.CanClick());
        Assert.Equal(new[] { 1 }, Indices(screw.GetObstacleList(true)));
    }

    public static TheoryData<bool, PhysicalState, bool, int, bool> ColliderCases => new()
    {
        // has colliders, level physics, spin flag → layer, swings on its last screw
        { false, PhysicalState.Spin, true, GameLayers.Model, false },
        { true, PhysicalState.None, true, GameLayers.Model, false },
        { true, PhysicalState.Yes, true, GameLayers.SpinModel, false },
        { true, PhysicalState.Spin, false, GameLayers.SpinModel, false },
        { true, PhysicalState.Spin, true, GameLayers.SpinModel, true },
    };

    [Theory]
    [MemberData(nameof(ColliderCases))]
    public void APartKeepsItsOwnCollidersOnlyWithPhysicsAndSwingsOnlyAsASpinPartOfASpinningLevel(bool hasColliders, PhysicalState physical, bool isSpin, int layer, bool swings)
    {
        using var stage = new PaneStage(physical, isSpin, holdScrews: 2);
        var part = stage.Parts[hasColliders ? 1 : 0];
        Assert.Equal(layer, part.Node.Layer);
        bool ownKept = hasColliders && physical != PhysicalState.None;
        Assert.Equal(ownKept, part.HasColliders);
        var colliders = part.Node.GetComponents<MeshCollider>().ToList();
        // Kept, the primitive's hull alone; else the generated surface alone.
        Assert.Single(colliders);
        Assert.Equal(!ownKept, ModelPartGeometry.IsSurface(colliders[0].Mesh));
        Assert.Equal(ownKept ? null : colliders[0], part.m_MeshCollider);
        Assert.Equal(swings, part.JointObj != null);

        // Held: triangle meshes, kinematic.
        Assert.True(part.m_Rigid.IsHeld);
        Assert.All(part.m_MeshColliderList, c => Assert.False(c.Convex));

        // One screw of two left: only a spin part swings, about it; the rest stay held.
        part.Data.ScrewList[0].SetState(ScrewState.Box);
        Assert.Equal(FreezeState.Freeze_Pos, part.UpdateFreeze());
        Assert.Equal(!swings, part.m_Rigid.IsHeld);
        Assert.All(part.m_MeshColliderList, c => Assert.Equal(swings, c.Convex));
        if (swings)
        {
            Assert.True(part.JointObj!.ActiveSelf);
            Assert.Same(stage.Stage.Root, part.JointObj.Parent);
            Assert.Equal(part.Data.ScrewList[1].Position, part.m_Joint!.Anchor);
        }

        // None left: every part falls, convex.
        part.Data.ScrewList[1].SetState(ScrewState.Box);
        Assert.Equal(FreezeState.Freedom, part.UpdateFreeze());
        Assert.False(part.m_Rigid.IsHeld);
        Assert.All(part.m_MeshColliderList, c => Assert.True(c.Convex));
        Assert.False(part.JointObj?.ActiveSelf ?? false);
    }

    [Fact]
    public void AReleasedPartHangsStillForItsDelayThenTakesTheImpulse()
    {
        using var stage = new PaneStage();
        var part = stage.Parts[1];
        foreach (var s in part.Data.ScrewList) s.SetState(ScrewState.Box);
        var start = part.Node.Position;
        part.FreedomAddForce(new Vector3(10, 0, 0));
        stage.Stage.Host.StepSeconds(ModelItem.ReleaseDelay - 0.03);
        Assert.True(part.m_Rigid.IsHeld);
        Assert.Equal(start, part.Node.Position);
        stage.Stage.Host.StepSeconds(0.06);
        Assert.False(part.m_Rigid.IsHeld);
        // Sideways, between the panes: nothing stops it.
        Assert.True(part.m_Rigid.Velocity.X > 1f, $"velocity {part.m_Rigid.Velocity}");
        Assert.False(part.IsDropOver());

        part.Destroy();
        Assert.True(part.IsDestroyed);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LaunchCases => new()
    {
        // fly force, leaving screw's angles, root angles → direction
        { Vector3.Zero, new Vector3(0, 90, 0), Vector3.Zero, Vector3.UnitX },
        { new Vector3(-90, 0, 0), new Vector3(0, 90, 0), Vector3.Zero, Vector3.UnitY },
        // the player turned the model a quarter round about y
        { new Vector3(-90, 0, 0), Vector3.Zero, new Vector3(0, 90, 0), Vector3.UnitY },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 90, 0), Vector3.UnitX },
        { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.Zero, Vector3.Zero },
        { new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(LaunchCases))]
    public void APartFliesAlongItsFlyForceElseItsLastScrewTurnedWithTheModel(Vector3 flyForce, Vector3 screwAngles, Vector3 rootAngles, Vector3 expected)
    {
        var screw = new ModelScrewData(0, Vector3.Zero, screwAngles, new List<int>());
        var part = new ModelData(0, 1, new List<ModelScrewData> { screw }, flyForce, false);
        var root = Quaternion.CreateFromRotationMatrix(ModelTransData.EulerMatrix(rootAngles));
        var direction = ModelTypeHandler.GetLaunchDirection(part, screw, root);
        Assert.True(Vector3.Distance(expected, direction) < 1e-4f, $"{direction}");
    }

    [Fact]
    public void ThePartLooksAreItsOwnCopiesAndSelectionDimsThemTo40Percent()
    {
        using var stage = new PaneStage();
        var (a, b) = (stage.Parts[1], stage.Parts[2]);
        var color = a.m_OriginColors[0];
        a.UpdateSelectedState(true);
        var shown = a.m_Renderer.GetSharedMaterial(0)!;
        Assert.True(shown.IsTransparent);
        Assert.Equal(color.A * ModelItem.SelectedAlpha, shown.GetColor(Boltwork.Engine.Rendering.Material.BaseColorName).A, 4);
        Assert.Equal(color.R * ModelItem.SelectedGrey, shown.GetColor(Boltwork.Engine.Rendering.Material.BaseColorName).R, 4);
        // The other pane, of the same material, is untouched.
        Assert.Equal(color, b.m_Renderer.GetSharedMaterial(0)!.GetColor(Boltwork.Engine.Rendering.Material.BaseColorName));
        Assert.Equal(color, a.m_OriginMaterials[0].GetColor(Boltwork.Engine.Rendering.Material.BaseColorName));
        Assert.Equal(ItemNames.Model(1), a.Node.Name);
        Assert.False(a.m_Renderer.CastShadows);
    }
}
