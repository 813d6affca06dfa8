/*
 * Plays model levels headlessly through PlayRig and checks the model view against the level's
 * data: which screws are free, how a part hangs, swings, flies and is destroyed as its screws
 * leave, how a press or the hammer acts on it, and what a resumed level shows. Tests that need
 * progress call PlayUntil, which picks a free screw with IsFree and hands it to Take until a
 * wanted state is reached. Take uses ScrewUnder to choose between a real tap and calling the view
 * directly. The resume tests give one in-memory store to two rigs in turn, disposing the first
 * before the second is built.
 */
using System.Numerics;
using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Play;

public class ModelTypeHandlerTests
{
    /// <summary>The model levels of the committed set: level number, the model line, the model's file.</summary>
    public static TheoryData<int> CommittedModelLevels()
    {
        var data = new TheoryData<int>();
        // Only the level number becomes a theory case. The test looks the rest of the entry up
        // again with Single, so a level number listed twice among the model entries would throw
        // there.
        foreach (var (level, _, _) in ReadCommittedModelLevels()) data.Add(level);
        return data;
    }

    private static string LevelFolder => Path.Combine(AssetFolder.Current.Root!, "levels");

    /// <summary>
    /// Entries are separated by semicolons and fields by commas; a second field of 1 marks a model
    /// level. An entry "7,1,3,Name" yields (7, 3, "Name"), and one with any other second field is
    /// skipped. The file is read anew on each enumeration.
    /// </summary>
    private static IEnumerable<(int Level, int ModeLevel, string Name)> ReadCommittedModelLevels()
    {
        foreach (var entry in File.ReadAllText(Path.Combine(LevelFolder, "levelconfig.txt")).Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = entry.Split(',');
            if (f[1] == "1") yield return (int.Parse(f[0]), int.Parse(f[2]), f[3]);
        }
    }

    [Theory]
    [MemberData(nameof(CommittedModelLevels))]
    public void AtTheStartTheViewsExposureIsTheContentToolsCovers(int levelNumber)
    {
        var (_, modeLevel, name) = ReadCommittedModelLevels().Single(l => l.Level == levelNumber);
        using var rig = new PlayRig(level: levelNumber).Enter();
        var level = rig.ModelLevel;
        Assert.Equal(name, level.Name);

        var line = File.ReadAllLines(Path.Combine(LevelFolder, "levelconfig_model.txt")).Single(l => l.StartsWith($"{modeLevel}#", StringComparison.Ordinal));
        Assert.True(ModelAssetFile.TryRead(File.ReadAllText(Path.Combine(LevelFolder, "models", name + ".json")), out var asset, out var error), error);
        var geometry = ModelLineGeometry.Read(line, asset!, out var reason);
        Assert.True(geometry != null, reason);
        // The expected answer is worked out from the model's file and config line, apart from the
        // view's colliders. Both sides are then looked up by screw index.
        var table = geometry.CoverTable().CreateScrewItemDic(level);

        var views = rig.ModelView.ScrewItems;
        Assert.Equal(level.ScrewList.Count, views.Count);
        var differences = new List<string>();
        foreach (var screw in level.ScrewList)
        {
            bool viewFree = views[screw.Index].CanClick(out var seen);
            bool toolFree = table[screw.Index].CanClick(out var covers);
            // Only the set of covering parts is compared. Sorting and dropping repeats keeps the
            // order in which either side finds them from counting as a difference.
            var a = seen.Select(o => o.Data.Index).Distinct().Order();
            var b = covers.Select(o => o.Data.Index).Distinct().Order();
            // Mismatches are gathered, not asserted here, so that one failure message can name
            // several screws with both lists of parts.
            if (viewFree != toolFree || !a.SequenceEqual(b))
                differences.Add($"screw {screw.Index}: view [{string.Join(",", a)}], tool [{string.Join(",", b)}]");
            // The tap test agrees with the colour test while nothing falls.
            Assert.Equal(viewFree, views[screw.Index].CanClick());
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        // Agreement alone would also hold if every screw were covered; the level must offer a
        // first move.
        Assert.Contains(level.ScrewList, s => views[s.Index].CanClick());
    }

    /// <summary>
    /// The tests rely on what these levels contain: the first needs a covered screw and a free one
    /// that a finger can reach at the start, the second spin physics and parts with colliders of
    /// their own.
    /// </summary>
    private const int TreeLevel = 2, WindmillLevel = 34;

    /// <summary>The model screw a finger at this point reaches first, or −1.</summary>
    private static int ScrewUnder(PlayRig rig, Vector2 at)
    {
        if (!PhysicsScene.Current.ScreenPointRaycast(rig.Camera, at, GameHandler.RayLength, rig.ModelView.GetTouchLayerMask(), out var hit)) return -1;
        // A hit on a part and not on a screw has no ModelScrewItem above it, so it gives −1 just
        // as a miss does.
        return hit.Node?.GetComponentInParent<ModelScrewItem>()?.Data?.Index ?? -1;
    }

    /// <summary>A tap on a screw: through the input when a finger reaches its head, else pressed on the view (a screw turned away).</summary>
    private static void Take(PlayRig rig, int index)
    {
        var at = rig.ScreenPointOf(index);
        if (ScrewUnder(rig, at) == index)
        {
            rig.Host.Tap(at);
            return;
        }
        var view = rig.ModelView;
        // The view is handed the node of the screw's own collider, so the press names this screw
        // even when the ray would meet something else first.
        view.OnTouchDown(view.ScrewItems[index].Node.GetComponentInChildren<BoxCollider>()!.Node, at);
        view.OnTouchClick();
        view.OnTouchUp();
        rig.Host.Step();
    }

    /// <summary>
    /// The state is checked first, so the view is asked only about screws that have not left.
    /// </summary>
    private static bool IsFree(PlayRig rig, IScrew screw) => screw.State.IsInLayout() && rig.ModelView.ScrewItems[screw.Index].CanClick();

    /// <summary>Taps free screws, those of the part with the fewest left first (<paramref name="part"/>'s before all), until <paramref name="done"/> holds; false when the level ends first.</summary>
    private static bool PlayUntil(PlayRig rig, Func<bool> done, int part = -1)
    {
        // The condition is tested before each tap, so nothing is tapped when it already holds. The
        // cap lets 201 taps through, then gives up.
        for (int taps = 0; !done(); taps++)
        {
            if (taps > 200 || rig.Handler.GameState is not (GameState.Start or GameState.InChangeBox)) return false;
            // Gathered afresh on each round, because a screw that leaves can uncover others and
            // change the counts used below.
            var free = rig.ModelLevel.ScrewList.OfType<ModelScrewData>().Where(s => IsFree(rig, s)).ToList();
            if (free.Count == 0) return false;
            // The named part outranks the count: its screw goes first even with five left there
            // and one left on another part. With the default −1 no part is preferred, and
            // finishing the emptiest part first frees one in few taps.
            var next = free.OrderBy(s => s.Model!.Index == part ? 0 : 1).ThenBy(s => s.Model!.ScrewList.Count(x => x.State.IsInLayout())).First();
            Take(rig, next.Index);
            rig.Host.StepFrames(2);
        }
        return true;
    }

    [Fact]
    public void ACoveredScrewOnlyShakesAndAFreeOneLeaves()
    {
        using var rig = new PlayRig(level: TreeLevel).Enter();
        var screws = rig.ModelLevel.ScrewList;
        // A finger seldom reaches a covered screw: the part over it takes the ray.
        var covered = screws.First(s => !rig.ModelView.ScrewItems[s.Index].CanClick());
        // Discards what was heard during entry, so the check after the tap sees only what the tap
        // caused.
        rig.TakeHeard();
        Take(rig, covered.Index);
        Assert.True(covered.State.IsInLayout());
        Assert.True(rig.ModelView.ScrewItems[covered.Index].Ani.IsInAni(), "the covered screw does not shake");
        Assert.DoesNotContain(rig.TakeHeard(), h => h.StartsWith(EventName.UpdateViewValue, StringComparison.Ordinal));

        // The tap below goes through the input without the fallback in Take, so the screw must be
        // both free and the first thing the ray reaches.
        var free = screws.First(s => IsFree(rig, s) && ScrewUnder(rig, rig.ScreenPointOf(s.Index)) == s.Index);
        rig.Host.Tap(rig.ScreenPointOf(free.Index));
        Assert.False(free.State.IsInLayout());
    }

    [Fact]
    public void APartFreedByItsLastScrewHangsThenFliesUnderTheFreePoolAndIsDestroyedOnceFallen()
    {
        using var rig = new PlayRig(level: TreeLevel).Enter();
        var view = rig.ModelView;
        Assert.True(PlayUntil(rig, () => view.FreedomModels.Count > 0));
        var part = view.FreedomModels[0];
        // These are all the screws still in place, whether or not anything covers them.
        var covered = rig.ModelLevel.ScrewList.Where(s => s.State.IsInLayout()).ToList();
        var start = part.Node.Position;
        Assert.Same(rig.Handler.FreedomPool, part.Node.Parent);
        Assert.False(view.ModelItems.ContainsKey(part.Data.Index));
        // Freed and no longer held by anything, it covers no screw in the colour test.
        Assert.All(covered, s => Assert.DoesNotContain(Obstacles(rig, s), o => ReferenceEquals(o, part)));

        // It hangs still a moment, then flies off and falls.
        rig.Host.StepSeconds(ModelItem.ReleaseDelay - 0.04);
        Assert.True(part.m_Rigid.IsHeld);
        Assert.Equal(start, part.Node.Position);
        rig.Host.StepSeconds(0.08);
        Assert.False(part.m_Rigid.IsHeld);
        Assert.All(part.m_MeshColliderList, c => Assert.True(c.Convex));
        rig.Host.StepSeconds(0.5);
        Assert.True(Vector3.Distance(start, part.Node.Position) > 0.5f, "the freed part does not fly");

        // Pressing it selects nothing.
        view.OnTouchDown(part.Node, Vector2.Zero);
        Assert.Null(view.TouchModelItem);
        view.OnTouchUp();

        Assert.True(rig.Host.StepUntil(() => part.IsDestroyed, maxFrames: 900), "the fallen part is not destroyed");
        Assert.DoesNotContain(part, view.FreedomModels);
    }

    private static List<IModelItem> Obstacles(PlayRig rig, IScrew screw)
    {
        // Uses the overload with the list, the colour test, which leaves out falling parts; the
        // tap test without a list still counts them.
        rig.ModelView.ScrewItems[screw.Index].CanClick(out var obstacles);
        return obstacles;
    }

    [Fact]
    public void APressedPartShowsSeeThroughWithItsScrewsMarkedUntilLetGo()
    {
        using var rig = new PlayRig(level: TreeLevel).Enter();
        var view = rig.ModelView;
        var part = view.ModelItems.Values.First();
        var color = part.m_OriginColors[0];
        view.OnTouchDown(part.Node, Vector2.Zero);
        Assert.Same(part, view.TouchModelItem);
        var shown = part.m_Renderer.GetSharedMaterial(0)!;
        Assert.True(shown.IsTransparent);
        var c = shown.GetColor(Material.BaseColorName);
        // All four channels are scaled, so a red of 0.5 shows as 0.2 and an alpha of 1 as 0.4. The
        // factor is written out here and has to follow any change to the selection constants in
        // ModelItem.
        Assert.Equal(new Vector4(color.R * 0.4f, color.G * 0.4f, color.B * 0.4f, color.A * 0.4f), new Vector4(c.R, c.G, c.B, c.A));
        Assert.All(part.Data.ScrewList, s => Assert.True(view.ScrewItems[s.Index].m_SelectedObj!.ActiveSelf));

        view.OnTouchUp();
        Assert.Null(view.TouchModelItem);
        // Fetched again, since the renderer may hold another material once the part is let go.
        shown = part.m_Renderer.GetSharedMaterial(0)!;
        Assert.False(shown.IsTransparent);
        Assert.Equal(color, shown.GetColor(Material.BaseColorName));
        Assert.All(part.Data.ScrewList, s => Assert.False(view.ScrewItems[s.Index].m_SelectedObj!.ActiveSelf));
    }

    [Fact]
    public void OnASpinningLevelABladeLeftOnOneScrewSwingsWhilePartsWithoutCollidersOfTheirOwnStayHeld()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Kept as an index because the second rig builds its own part objects; the index is what
        // finds the same blade there.
        int blade;
        using (var rig = new PlayRig(level: WindmillLevel, store: store).Enter())
        {
            var view = rig.ModelView;
            Assert.Equal(PhysicalState.Spin, rig.ModelLevel.Physical);
            var blades = view.ModelItems.Values.Where(p => p.HasColliders).ToList();
            Assert.NotEmpty(blades);
            Assert.All(blades, p => Assert.Equal(GameLayers.SpinModel, p.Node.Layer));
            Assert.All(view.ModelItems.Values.Except(blades), p => Assert.True(p.Node.Layer == GameLayers.Model && p.JointObj == null));

            var target = blades.OrderBy(p => p.Data.ScrewList.Count).First();
            blade = target.Data.Index;
            // Freeze_Pos is the state with a single screw left. Passing the blade's index takes
            // its screws first, before the level can end on other parts.
            Assert.True(PlayUntil(rig, () => target.Data.GetFreezeState() == FreezeState.Freeze_Pos, blade));
            var turn = target.Node.Rotation;
            Assert.False(target.m_Rigid.IsHeld);
            Assert.True(target.JointObj!.ActiveSelf);
            Assert.All(target.m_MeshColliderList, c => Assert.True(c.Convex));
            rig.Host.StepSeconds(1);
            // The dot product of two unit rotations is the cosine of half the angle between them,
            // so below 0.9999 means a turn of more than about 1.6 degrees.
            Assert.True(Quaternion.Dot(turn, target.Node.Rotation) < 0.9999f, "the blade does not swing");
            // It turns about its last screw: that point stays where it was.
            var screw = target.Data.ScrewList.Single(s => s.State.IsInLayout());
            // The screw's position is local to the root and the anchor local to the joint object,
            // so both are taken to world space before they are compared.
            Assert.InRange(Vector3.Distance(rig.Handler.Root.TransformPoint(screw.Position), target.JointObj.TransformPoint(target.m_Joint!.Anchor)), 0f, 0.05f);
            // Parts that cannot swing stay held however many screws they lost.
            Assert.All(view.ModelItems.Values.Where(p => !p.HasColliders), p => Assert.True(p.m_Rigid.IsHeld));
        }

        // Resumed, the blade swings from the start.
        using var second = new PlayRig(level: WindmillLevel, store: store).Enter();
        var again = second.ModelView.ModelItems[blade];
        Assert.False(again.m_Rigid.IsHeld);
        Assert.True(again.JointObj!.ActiveSelf);
    }

    [Fact]
    public void AResumedLevelShowsTheModelWithoutThePartsAlreadyFreed()
    {
        using var store = PreferencesStore.OpenInMemory();
        HashSet<int> freed;
        int parts;
        using (var first = new PlayRig(level: TreeLevel, store: store).Enter())
        {
            Assert.True(PlayUntil(first, () => first.ModelView.FreedomModels.Count > 0));
            freed = first.ModelLevel.ModelList.Where(p => p.GetFreezeState() == FreezeState.Freedom).Select(p => p.Index).ToHashSet();
            parts = first.ModelLevel.ModelList.Count;
        }
        using var second = new PlayRig(level: TreeLevel, store: store).Enter();
        // Assert.All passes on an empty set, so this makes sure there is something to check.
        Assert.NotEmpty(freed);
        Assert.All(freed, i => Assert.False(second.ModelView.ModelItems.ContainsKey(i)));
        Assert.Equal(parts - freed.Count, second.ModelView.ModelItems.Count);
        // Destroyed children are left out of the count, as they may still be listed under the
        // model.
        Assert.Equal(parts - freed.Count, second.ModelView.ModelTrans!.Children.Count(c => !c.IsDestroyed));
        Assert.Empty(second.ModelView.FreedomModels);
    }

    [Fact]
    public void TheHammerStrikesThePressedPart()
    {
        using var rig = new PlayRig(level: TreeLevel).Enter();
        var view = rig.ModelView;
        EventManager.Instance.TriggerEvent(EventName.UseProp, PropType.Hammer);
        Assert.True(rig.Handler.IsInHammer && view.IsInHammer);
        var part = view.ModelItems.Values.OrderBy(p => p.Data.ScrewList.Count).First();
        // A copy, so the check after the strike covers the screws the part had before it, whatever
        // becomes of the list.
        var screws = part.Data.ScrewList.ToList();
        view.OnTouchDown(part.Node, Vector2.Zero);
        view.OnTouchClick();
        view.OnTouchUp();
        rig.Host.StepSeconds(GameConst.HammerTriggerTime + 0.05);
        Assert.All(screws, s => Assert.False(s.State.IsInLayout()));
        Assert.False(rig.Handler.IsInHammer || view.IsInHammer);
        // Either outcome counts, because a part leaves FreedomModels once it has fallen and been
        // destroyed.
        Assert.True(rig.Host.StepUntil(() => view.FreedomModels.Contains(part) || part.IsDestroyed, maxFrames: 300));
    }

    [Fact]
    public void AModelWithFewerNodesThanPartsLeavesTheMissingPartOutAndPlaysOn()
    {
        // Enter is held back until the model has been swapped below, because entering is what
        // builds the view from it.
        using var rig = new PlayRig(level: TreeLevel);
        // The level asset manager refuses such a model at load; the view still never reads past it.
        var assets = LevelAssetManager.Instance;
        // The field is found by its name as a string, so renaming it breaks this test at run time
        // and not at build time.
        var field = typeof(LevelAssetManager).GetField("m_ModelObj", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var loaded = (ObjectGraph)field.GetValue(assets)!;
        var cut = new ObjectGraph(loaded.Name);
        // Nodes are copied in order without the last one, which is the node of the last part in
        // ModelList.
        foreach (var node in loaded.Nodes.Take(loaded.Nodes.Count - 1))
        {
            var copy = cut.AddNode(node.Name, node.Parent);
            (copy.LocalPosition, copy.LocalRotation, copy.LocalScale, copy.Layer, copy.Mesh) = (node.LocalPosition, node.LocalRotation, node.LocalScale, node.Layer, node.Mesh);
            copy.Materials.AddRange(node.Materials);
            copy.Colliders.AddRange(node.Colliders);
        }
        field.SetValue(assets, cut);
        rig.Enter();

        var level = rig.ModelLevel;
        var missing = level.ModelList[^1];
        Assert.Equal(level.ModelList.Count - 1, rig.ModelView.ModelItems.Count);
        Assert.False(rig.ModelView.ModelItems.ContainsKey(missing.Index));
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"no node for part {missing.Index}"));
        // The missing part's screws still get views of their own, only with no part linked to
        // them.
        Assert.All(missing.ScrewList, s => Assert.Null(rig.ModelView.ScrewItems[s.Index].ModelItem));
        Assert.Equal(GameState.Start, rig.Handler.GameState);
    }
}
