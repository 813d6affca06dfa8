using System.Numerics;
using Boltwork.Content.Models;
using Boltwork.Game;

namespace Boltwork.Content.Tests.Levels;

public class ModelLevelBuilderTests
{
    private static ModelPrimitive Box(Vector3 size) => new(ModelPrimitiveShape.Box, Vector3.Zero, size, Vector3.Zero);

    // a base, a thin lid lying on it, and a post standing on the base beside the lid
    private static ModelAsset Stack() => new("Stack", new[]
    {
        new ModelPart("Base", new ModelTint(200, 180, 150), new Vector3(0, 0, 0), false, new[] { Box(new Vector3(6, 1, 6)) }),
        new ModelPart("Lid", new ModelTint(150, 180, 200), new Vector3(-1, 0.6f, 0), false, new[] { Box(new Vector3(2, 0.2f, 2)) }),
        new ModelPart("Post", new ModelTint(150, 200, 150), new Vector3(2, 1.5f, 0), false, new[] { Box(new Vector3(1, 2, 1)) }),
    });

    [Fact]
    public void TheCastSeesOwnPartThreadedPartsAndCoversAsTheViewWould()
    {
        var model = new PlacedModel(Stack(), Vector3.Zero, Vector3.Zero, 1f / 15);
        using var scene = new ModelCastScene(model, PhysicalState.None);

        // on the lid: the thread runs through the lid into the base, which the cast also meets
        var onLid = new Vector3(-1, 0.7f, 0);
        Assert.Equal(new[] { 0 }, scene.PassedThrough(onLid, Vector3.UnitY, 1));
        Assert.Equal(new[] { 0, 1 }, scene.Cast(onLid, Vector3.UnitY).Select(h => h.Part).OrderBy(p => p));
        var lidScrew = new ModelScrewPlan(1, onLid, Vector3.UnitY, new[] { 0 }, scene.Cast(onLid, Vector3.UnitY));
        Assert.Empty(lidScrew.Covers);

        // on the base right beside the post: the post stands within the sphere, so it covers the screw
        var besidePost = new Vector3(1.3f, 0.5f, 0);
        var screw = new ModelScrewPlan(0, besidePost, Vector3.UnitY, scene.PassedThrough(besidePost, Vector3.UnitY, 0), scene.Cast(besidePost, Vector3.UnitY));
        Assert.Equal(new[] { 2 }, screw.Covers);

        // far from everything: only its own part
        var open = new Vector3(0, 0.5f, 2.5f);
        Assert.Equal(new[] { 0 }, scene.Cast(open, Vector3.UnitY).Select(h => h.Part));
        // facing away from the model, the sphere still overlaps its own part at the start
        Assert.Contains(scene.Cast(new Vector3(0, -0.5f, 0), -Vector3.UnitY), h => h.Part == 0 && h.Distance == 0);
    }

    [Fact]
    public void OnlyTheFirstFourHitsCount()
    {
        var hits = new[] { new PartHit(0, 0), new PartHit(1, 0), new PartHit(1, 0.1f), new PartHit(2, 0.2f), new PartHit(3, 0.3f) };
        // part 1 has two colliders in the cast, so part 3 comes fifth and is never looked at
        var screw = new ModelScrewPlan(0, Vector3.Zero, Vector3.UnitZ, new[] { 1, 2 }, hits);
        Assert.Empty(screw.Covers);
        Assert.Equal(new[] { 2 }, (screw with { WhiteList = new[] { 1 } }).Covers);
    }

    [Theory]
    [InlineData("Robot", 1)]
    [InlineData("Car", 2)]
    [InlineData("Windmill", 3)]
    [InlineData("Mushroom", 4)]
    public void LevelsOfEveryModelKeepTheirRules(string name, int seed)
    {
        var plan = ModelLevelBuilder.Build(new ModelRecipe { Id = 1, Model = name, ScrewTarget = 30, Colors = [0, 1, 2], Difficulty = 0, Seed = seed, CoveredShare = 0.5, Physical = name == "Windmill" ? PhysicalState.Spin : PhysicalState.None });
        var parts = plan.Model.Asset.Parts.Count;
        var mirror = ModelLevelBuilder.MirrorOf(plan.Model);
        Assert.NotNull(mirror);
        Assert.Equal(0, plan.Screws.Count % 3);
        Assert.All(Enumerable.Range(0, parts), p => Assert.Contains(plan.Screws, s => s.Part == p));
        Assert.All(plan.Layers, l => Assert.InRange(l, 1, 4));
        Assert.False(ModelLevelBuilder.HasCycle(plan.Screws.SelectMany(s => s.Covers.Select(c => (s.Part, c))), parts));
        foreach (var s in plan.Screws)
        {
            Assert.InRange(s.Hits.Count, 1, ModelCastScene.MaxHits);
            Assert.DoesNotContain(s.Part, s.WhiteList);
            // the screw's Euler angles turn its forward axis onto the face's normal, as the view turns it
            var forward = Vector3.Transform(Vector3.UnitZ, ModelTransData.EulerMatrix(s.Rotation));
            Assert.True(Vector3.Distance(forward, s.Normal) < 1e-3f, $"{s.Rotation} turns forward to {forward}, not {s.Normal}");
            var twin = mirror(s.Position);
            Assert.Contains(plan.Screws, t => Vector3.Distance(t.Position, twin) < 0.01f);
            // heads on one face keep a head and a half apart; one over another clears it sideways
            foreach (var t in plan.Screws.Where(t => t != s && Vector3.Dot(t.Normal, s.Normal) > 0.7f))
            {
                var d = t.Position - s.Position;
                var n = Vector3.Normalize(s.Normal + t.Normal);
                float depth = MathF.Abs(Vector3.Dot(d, n));
                if (depth < 0.1f) Assert.True(d.Length() >= ModelLevelBuilder.MinScrewDistance - 1e-3f);
                else Assert.True((d - n * Vector3.Dot(d, n)).Length() >= 0.7f - 1e-3f);
            }
        }
        // every screw's layer is its part's, and a covered part lies deeper than what covers it
        foreach (var s in plan.Screws)
            foreach (int c in s.Covers) Assert.True(plan.Layers[s.Part] > plan.Layers[c] || plan.Layers[s.Part] == 4);
    }

    [Fact]
    public void TheModelLineReadsBackItsScrewsAndParts()
    {
        var plan = ModelLevelBuilder.Build(new ModelRecipe { Id = 5, Model = "House", ScrewTarget = 21, Colors = [3, 7], Difficulty = 2, Seed = 9 });
        var fields = SplitUtil.Split(plan.ToLine(), SplitChar.Level5, false);
        Assert.Equal(12, fields.Length);
        Assert.Equal("5", fields[0]);
        Assert.Equal("House", fields[1]);
        var screws = SplitUtil.Split(fields[7], SplitChar.Level4, true).Select(ModelScrewData.GetConfig).ToList();
        Assert.All(screws, Assert.NotNull);
        Assert.Equal(plan.Screws.Select((_, i) => i), screws.Select(s => s!.Index));
        Assert.Equal(plan.Screws.Select(s => s.WhiteList), screws.Select(s => (IReadOnlyList<int>)s!.WhiteModelList));
        var parts = SplitUtil.Split(fields[8], SplitChar.Level4, true).Select(p => ModelData.GetConfig(p, screws!)).ToList();
        Assert.Equal(plan.Model.Asset.Parts.Count, parts.Count);
        Assert.Equal(plan.Layers, parts.Select(p => p!.Layer));
        Assert.Equal(plan.Screws.Count, parts.Sum(p => p!.ScrewList.Count));
    }
}
