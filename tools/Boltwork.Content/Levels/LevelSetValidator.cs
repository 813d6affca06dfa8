/*
 * Collects what is wrong with a level folder as readable fault texts instead of stopping at the
 * first one. Validate reads the tables once, enters an engine context, and then runs the list-wide
 * checks, the checks of the single entries in level order, and the tutorial checks last. The
 * helpers share no fields; they append to the one fault list handed down to them. The block and
 * model checks first load a line through the game's validator and return early when it is refused,
 * because what follows needs the loaded level. The tutorial checks skip a missing level in
 * silence, since CheckList has already named it.
 */
using Boltwork.Content.Evaluation;
using Boltwork.Content.Models;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>
/// The checks of a level folder before it ships: every line passes the game's validator (its
/// colours, block faces and block covers among them) and comes back unchanged from its save
/// text; the list holds exactly the levels 0 to 100; ids and names keep the rules the game
/// relies on; the layouts keep the tool's own conventions (blocks on the even grid, every screw
/// holding a board whose holes it fills, model screws where the model's geometry puts them and
/// model covers free of cycles); and the tutorial levels suit their tutorials.
/// </summary>
public static class LevelSetValidator
{
    /// <summary>
    /// Levels 0 to 100, so the highest allowed number is ListLength - 1. StarterSet.Count sets how
    /// many levels are built and is a constant of its own; change the two together, or a freshly
    /// built list fails CheckList.
    /// </summary>
    public const int ListLength = 101;
    /// <summary>
    /// Names are stored inside texts that are cut at characters such as these (the list itself at
    /// ";"), so a name holding one would be split and shift the fields behind it.
    /// </summary>
    private const string Separators = "_,;|#&$@";
    /// <summary>
    /// Serves twice: as the number of seeds the broom and magnet placements are tried under (0 to
    /// 39), and as the number of plays in the check that levels 0 to 2 can be won.
    /// </summary>
    private const int TutorialSeeds = 40;

    /// <summary>
    /// Returns the faults in the order they were found; an empty list means that no check objected.
    /// </summary>
    public static List<string> Validate(string folder)
    {
        var faults = new List<string>();
        var tables = LevelTables.Read(folder);
        faults.AddRange(tables.Problems);
        // Loading and playing levels below runs inside this context: preferences live in memory
        // only, log output goes to a null sink, and the random source has a fixed seed so that a
        // repeated run reports the same. The scope is declared after the store and is therefore
        // left before the store is disposed.
        using var store = PreferencesStore.OpenInMemory();
        using var scope = EngineContext.Enter(new EngineContext { LogSink = NullLogSink.Instance, Random = new SeededRandom(1) }.WithPreferences(store));

        CheckList(tables, faults);
        foreach (var mode in new[] { GameMode.BlockType, GameMode.ModelType }) CheckModeLevels(tables, mode, faults);
        // Only block names must be unique. Model entries are named after the model they show, and
        // the starter list shows the same model at several levels.
        var blockNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in tables.Entries.OrderBy(e => e.Level))
        {
            string at = $"level {entry.Level}";
            if (entry.Difficulty is < 0 or > 3) faults.Add($"{at}: difficulty {entry.Difficulty} is not 0 to 3 (the old scale)");
            if (entry.ShowDifficulty is < 0 or > 3) faults.Add($"{at}: shown difficulty {entry.ShowDifficulty} is not 0 to 3");
            if (entry.Name.Length == 0 || entry.Name.Any(c => Separators.Contains(c) || char.IsWhiteSpace(c) || char.IsControl(c)))
                faults.Add($"{at}: name \"{entry.Name}\" is empty or holds a separator");
            var line = tables.LineOf(entry);
            // Without a line there is nothing to load, so the rest is skipped. LineOf looks in the
            // model table for every mode other than block, so an entry of an unknown mode is
            // usually reported here as lacking a model line.
            if (line == null) { faults.Add($"{at}: no {(entry.Mode == GameMode.BlockType ? "block" : "model")} line {entry.ModeLevel}"); continue; }
            if (entry.Mode == GameMode.BlockType)
            {
                if (blockNames.TryGetValue(entry.Name, out int other)) faults.Add($"{at}: name {entry.Name} is also level {other}'s");
                else blockNames[entry.Name] = entry.Level;
                CheckBlockLine(at, entry, line, faults);
            }
            else if (entry.Mode == GameMode.ModelType) CheckModelLine(at, entry, line, tables, faults);
            else faults.Add($"{at}: mode {(int)entry.Mode} is neither block nor model");
        }
        CheckTutorials(tables, faults);
        return faults;
    }

    private static void CheckList(LevelTables tables, List<string> faults)
    {
        var levels = tables.Entries.Select(e => e.Level).ToList();
        foreach (var dup in levels.GroupBy(l => l).Where(g => g.Count() > 1)) faults.Add($"list: level {dup.Key} is there {dup.Count()} times");
        for (int l = 0; l < ListLength; l++) if (!levels.Contains(l)) faults.Add($"list: level {l} is missing");
        foreach (int l in levels.Where(l => l is < 0 or >= ListLength)) faults.Add($"list: level {l} is outside 0 to {ListLength - 1} (never played from the shipped list)");
    }

    // ModeLevel counts from 1 within each mode, once per entry, and names a line of that table.
    private static void CheckModeLevels(LevelTables tables, GameMode mode, List<string> faults)
    {
        string kind = mode == GameMode.BlockType ? "block" : "model";
        var ids = tables.Entries.Where(e => e.Mode == mode).Select(e => e.ModeLevel).ToList();
        // The entry count fixes the expected ids: three entries with ids 1, 2, 2 are held against
        // {1, 2, 3} and fail, as do 1, 2, 4.
        var expected = Enumerable.Range(1, ids.Count).ToHashSet();
        if (!ids.ToHashSet().SetEquals(expected) || ids.Count != ids.Distinct().Count())
            faults.Add($"{kind} levels: the list's ids are not 1 to {ids.Count}, each once");
        var lines = (mode == GameMode.BlockType ? tables.BlockLines : tables.ModelLines).Keys.ToHashSet();
        // Held against the expected ids, not those found in the list, so a line that no entry
        // plays is a fault just like a missing one.
        if (!lines.SetEquals(expected)) faults.Add($"{kind} table: its ids are not exactly the list's 1 to {ids.Count}");
    }

    private static void CheckBlockLine(string at, GameLevel entry, string line, List<string> faults)
    {
        // The level number is the seed, so whatever the load draws is the same at each validation.
        if (!LevelValidator.TryLoadBlockLevel(line, entry.Difficulty, entry.IsNewDifficulty, out var level, out string reason, new SeededRandom(entry.Level)) || level == null)
        {
            faults.Add($"{at}: the game refuses its line: {reason}");
            return;
        }
        CheckRoundTrip(at, level.ToString(), s => LevelValidator.TryLoadBlockSave(s, out var r, out string why) ? (r!.ToString(), "") : (null, why), faults);
        foreach (var block in level.BlockList)
        {
            var p = block.Position;
            // Compared with zero, not one, because the remainder of a negative odd number is
            // negative: -3 % 2 is -1.
            if (p.X % 2 != 0 || p.Y % 2 != 0 || p.Z % 2 != 0) faults.Add($"{at}: block {block.Index} at {p} is off the even grid");
            if (block.ScrewList.Count == 0) faults.Add($"{at}: block {block.Index} holds no screw (it would never show)");
        }
        foreach (var screw in level.ScrewList.OfType<ScrewData>())
            if (screw.Board == null) faults.Add($"{at}: screw {screw.Index} holds no board (every screw holds one; a lone one a one-hole board)");
        foreach (var board in level.BoardList)
        {
            var holes = BoardHoleLayout.GetPlacedHoles(board);
            var screws = board.ScrewList.Select(s => new BoardHole(s.Position, DirectConfig.GetConfigForRotation(s.Rotation)?.Vector ?? default)).ToList();
            // The counts are compared first because Zip stops at the shorter list. The pairs are
            // compared in order, so the right screws listed in another order than the holes still
            // fail.
            if (holes == null || holes.Count != screws.Count || !holes.Zip(screws).All(h => h.First == h.Second))
                faults.Add($"{at}: board {board.Index} ({board.Type}) does not fill its holes with its screws, hole by hole");
        }
    }

    private static void CheckModelLine(string at, GameLevel entry, string line, LevelTables tables, List<string> faults)
    {
        var fields = SplitUtil.Split(line, SplitChar.Level5, false);
        if (fields.Length < 2 || fields[1] != entry.Name) faults.Add($"{at}: the model line's name is not the entry's {entry.Name}");
        var asset = tables.ReadModel(entry.Name, out string error);
        if (asset == null) { faults.Add($"{at}: {error}"); return; }
        if (!LevelValidator.TryLoadModelLevel(line, entry.Difficulty, entry.IsNewDifficulty, out var level, out string reason, new SeededRandom(entry.Level)) || level == null)
        {
            faults.Add($"{at}: the game refuses its line: {reason}");
            return;
        }
        if ((int)level.Physical is < 0 or > 2) faults.Add($"{at}: physics mode {(int)level.Physical} is not 0 to 2");
        var geometry = ModelLineGeometry.Read(line, asset, out reason);
        if (geometry == null) { faults.Add($"{at}: {reason}"); return; }
        foreach (var part in level.ModelList)
        {
            if (part.Layer is < 1 or > 4) faults.Add($"{at}: part {part.Index} has layer {part.Layer}, not 1 to 4 (its exposed screws would never count for an opened box)");
            if (part.ScrewList.Count == 0) faults.Add($"{at}: part {part.Index} holds no screw (it would fall at once)");
        }
        // The position in this list is also the index into geometry.Hits and geometry.Threads, so
        // filtering or sorting it would pair screws with another screw's casts.
        var screws = level.ScrewList.OfType<ModelScrewData>().ToList();
        for (int i = 0; i < screws.Count; i++)
        {
            var screw = screws[i];
            // A screw without a part gets -1 and is then reported below as not sitting on its
            // part; so is a screw whose cast meets nothing, since All holds for an empty list.
            int own = screw.Model?.Index ?? -1;
            var hits = geometry.Hits[i];
            if (hits.Count > ModelCastScene.MaxHits) faults.Add($"{at}: screw {i}'s cast meets {hits.Count} colliders; beyond the first four the view would not look");
            if (hits.All(h => h.Part != own)) faults.Add($"{at}: screw {i} does not sit on its part {own}");
            // Only the white list is sorted here, so the threads have to come in ascending order.
            // A part listed twice fails as well, because the lengths then differ.
            if (!geometry.Threads[i].SequenceEqual(screw.WhiteModelList.OrderBy(p => p)))
                faults.Add($"{at}: screw {i}'s white list ({string.Join("_", screw.WhiteModelList)}) is not the parts it passes through ({string.Join("_", geometry.Threads[i])})");
            // Two points 0.03 from the screw along its forward direction are probed: the one in
            // front must lie outside the model, the one behind must not.
            var forward = ModelLineGeometry.Forward(screw.Rotation);
            if (geometry.Model.IsInside(screw.Position + forward * 0.03f) || !geometry.Model.IsInside(screw.Position - forward * 0.03f, p => p.PartIndex != own))
                faults.Add($"{at}: screw {i} is not on an outward face of its part");
        }
        var playable = new ModelPlayable(level, geometry.CoverTable());
        CheckRoundTrip(at, level.ToString(), s => LevelValidator.TryLoadModelSave(s, out var r, out string why) ? (r!.ToString(), "") : (null, why), faults);
        if (!CoverCheck.IsAcyclic(level, playable.CanClick, out int stranded)) faults.Add($"{at}: {stranded} screws wait for each other (a cycle of covers)");
    }

    /// <summary>
    /// The restore function returns the text saved again, or null with a reason; the reason is read
    /// only when the text is null. The comparison is exact, character by character.
    /// </summary>
    internal static void CheckRoundTrip(string at, string save, Func<string, (string? Text, string Reason)> restore, List<string> faults)
    {
        var (again, reason) = restore(save);
        if (again == null) faults.Add($"{at}: its save text is refused on restore: {reason}");
        else if (again != save) faults.Add($"{at}: its save text does not come back unchanged");
    }

    private static void CheckTutorials(LevelTables tables, List<string> faults)
    {
        GameLevel? Entry(int level) => tables.Entries.FirstOrDefault(e => e.Level == level);
        // Gives a freshly loaded level at each call, or null when the entry has no line, no
        // factory or does not load. Callers that use up a level, as the magnet check does, must
        // load again for each seed.
        PlayableLevel? Load(GameLevel entry, int seed)
        {
            var line = tables.LineOf(entry);
            var factory = line == null ? null : EvaluateCommand.FactoryFor(tables, entry, line, out _);
            return factory?.Invoke(line!, entry.Difficulty, new SeededRandom(seed), out _);
        }

        if (Entry(0) is { } first && Load(first, 1) is { } l0)
        {
            var screw4 = l0.Level.GetScrewData(4);
            if (screw4 == null || !l0.CanClick(screw4)) faults.Add("level 0: screw 4 is not exposed at the start (the first tutorial asks for it)");
        }
        if (Entry(1) is { } drill && Load(drill, 1) is { } l1 && !l1.Level.CheckCanCreateHole()) faults.Add("level 1: the drill cannot add a hole");
        if (Entry(3) is { } broom && Load(broom, 1) is { } l3)
        {
            if (l3.Level.ColorList.Distinct().Count() < 3) faults.Add("level 3: fewer than three colours for the broom tutorial");
            // A level without any blocks or parts is reported too, as All holds for an empty
            // range.
            if (Enumerable.Range(0, l3.ItemCount).All(i => l3.ItemScrews(i).Count < 3)) faults.Add("level 3: no block or part holds three screws, so the broom placement has nothing to place");
            for (int seed = 0; seed < TutorialSeeds; seed++)
                if (Load(broom, seed) is { } b && b.Level.GuideBroom().Count == 0) { faults.Add($"level 3: the broom placement places nothing under seed {seed}"); break; }
        }
        if (Entry(6) is { } hammer && Load(hammer, 1) is { } l6 && Enumerable.Range(0, l6.ItemCount).All(i => l6.ItemScrews(i).Count < 2))
            faults.Add("level 6: no block or part holds two screws for the hammer to strike");
        if (Entry(8) is { } magnet)
            for (int seed = 0; seed < TutorialSeeds; seed++)
            {
                if (Load(magnet, seed) is not { } m) break;
                new LevelRulePlayer(m.Level).Start();
                // The level has to be started before the magnet is asked for. The order of the
                // conditions matters: the magnet is used only when allowed, and its moves are read
                // only when it worked. Moves without steps count as nothing pulled.
                if (!m.Level.CheckCanUseMagnet() || !m.Level.UseMagnet(out var moved) || moved.All(u => u.StepList.Count == 0))
                { faults.Add($"level 8: the magnet finds nothing to pull under seed {seed}"); break; }
            }
        for (int level = 0; level <= 2; level++)
        {
            if (Entry(level) is not { } e) continue;
            var line = tables.LineOf(e);
            var factory = line == null ? null : EvaluateCommand.FactoryFor(tables, e, line, out _);
            if (factory == null) continue;
            // Played with TutorialStart.None, so a tutorial's help cannot hide an unwinnable
            // level, and from the same base seed as the generator's own measurement. One win in
            // the 40 plays is enough.
            var f = LevelEvaluator.Evaluate(line!, e.Difficulty, TutorialStart.None, TutorialSeeds, LevelGenerator.EvaluationSeed(level), factory);
            if (f.Wins == 0) faults.Add($"level {level}: not won without props in any of {TutorialSeeds} plays");
        }
    }
}
