using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Refuses levels that cannot be played and saves that cannot be resumed. The readers stay
/// silent and take what they read; everything built for play passes through here first: a
/// level text through <see cref="IsPlayable(BlockLevelData, out string)"/>, a save about to be
/// resumed through <see cref="IsResumable(BlockLevelData, out string)"/>. A refused level counts
/// as missing; a refused save is discarded and the level rebuilt from its text.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Screws a level may have (scripts write a hole's screw as hole × 10000 + screw, so never
    /// more than 9999). Every colour question counts the whole board, so a tap's cost grows with
    /// the screws: at this many a tap with the real strategy still costs under 1 ms on a block
    /// level (`BlockLevelBenchmarks.Tap`), with room for a model level's costlier census. The
    /// shipped levels hold at most about 130.
    /// </summary>
    public const int MaxScrewNum = 5000;

    // ---- reading for play (the level start and the content tool) ----

    /// <summary>A new block level from its text, or none with the reason logged as an error.</summary>
    public static BlockLevelData? LoadBlockLevel(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random = null)
    {
        if (TryLoadBlockLevel(configStr, difficulty, isNewDifficulty, out var level, out var reason, random)) return level;
        Log.Error($"Block level {IdText(BlockLevelData.GetLevelID(configStr, out int id), id)}refused: {reason}");
        return null;
    }

    /// <summary>A new block level from its text when it reads and can be played; otherwise the reason.</summary>
    public static bool TryLoadBlockLevel(string? configStr, int difficulty, bool isNewDifficulty, out BlockLevelData? level, out string reason,
        IRandomSource? random = null)
    {
        level = TooManyScrews(configStr, BlockScrewField, out reason) ? null : BlockLevelData.ReadConfig(configStr, difficulty, isNewDifficulty, random, out reason);
        if (level == null || IsPlayable(level, out reason)) return level != null;
        level = null;
        return false;
    }

    /// <summary>A block level restored from its save, or none with the reason logged (the caller starts the level anew).</summary>
    public static BlockLevelData? LoadBlockSave(string? selfStr, IRandomSource? random = null)
    {
        if (TryLoadBlockSave(selfStr, out var level, out var reason, random)) return level;
        Log.Warning($"Saved block level {IdText(BlockLevelData.GetLevelID(selfStr, out int id), id)}discarded: {reason}");
        return null;
    }

    public static bool TryLoadBlockSave(string? selfStr, out BlockLevelData? level, out string reason, IRandomSource? random = null)
    {
        level = TooManyScrews(selfStr, BlockScrewField, out reason) ? null : BlockLevelData.ReadSave(selfStr, random, out reason);
        if (level == null || IsResumable(level, out reason)) return level != null;
        level = null;
        return false;
    }

    /// <summary>A new model level from its text, or none with the reason logged as an error.</summary>
    public static ModelLevelData? LoadModelLevel(string? configStr, int difficulty, bool isNewDifficulty, IRandomSource? random = null)
    {
        if (TryLoadModelLevel(configStr, difficulty, isNewDifficulty, out var level, out var reason, random)) return level;
        Log.Error($"Model level {IdText(ModelLevelData.GetLevelID(configStr, out int id, out _), id)}refused: {reason}");
        return null;
    }

    public static bool TryLoadModelLevel(string? configStr, int difficulty, bool isNewDifficulty, out ModelLevelData? level, out string reason,
        IRandomSource? random = null)
    {
        level = TooManyScrews(configStr, ModelScrewField, out reason) ? null : ModelLevelData.ReadConfig(configStr, difficulty, isNewDifficulty, random, out reason);
        if (level == null || IsPlayable(level, out reason)) return level != null;
        level = null;
        return false;
    }

    /// <summary>A model level restored from its save, or none with the reason logged (the caller starts the level anew).</summary>
    public static ModelLevelData? LoadModelSave(string? selfStr, IRandomSource? random = null)
    {
        if (TryLoadModelSave(selfStr, out var level, out var reason, random)) return level;
        Log.Warning($"Saved model level {IdText(ModelLevelData.GetLevelID(selfStr, out int id, out _), id)}discarded: {reason}");
        return null;
    }

    public static bool TryLoadModelSave(string? selfStr, out ModelLevelData? level, out string reason, IRandomSource? random = null)
    {
        level = TooManyScrews(selfStr, ModelScrewField, out reason) ? null : ModelLevelData.ReadSave(selfStr, random, out reason);
        if (level == null || IsResumable(level, out reason)) return level != null;
        level = null;
        return false;
    }

    private static string IdText(bool hasId, int id) => hasId ? $"{id} " : "";

    // The screws' field (0-based) of a level text and of its save: the same in both, per kind.
    private const int BlockScrewField = 3, ModelScrewField = 7;

    /// <summary>
    /// Counts the screw entries of a text before anything is built from it: reading and dealing
    /// cost grows with the square of the screws, so a damaged text with very many would stall the
    /// level start long before the count check could refuse it.
    /// </summary>
    private static bool TooManyScrews(string? text, int screwField, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(text)) return false;
        int start = 0;
        for (int f = 0; f < screwField; f++)
        {
            start = text.IndexOf(SplitUtil.Level5, start) + 1;
            if (start == 0) return false;
        }
        int end = text.IndexOf(SplitUtil.Level5, start);
        if (end < 0) end = text.Length;
        int count = 0;
        for (int i = start; i < end; i++)
            if (text[i] != SplitUtil.Level4 && (i == start || text[i - 1] == SplitUtil.Level4)) count++;
        if (count <= MaxScrewNum) return false;
        reason = $"{count} screws, at most {MaxScrewNum}";
        return true;
    }

    // ---- block levels ----

    /// <summary>
    /// The checks of a block level text, made on the level it reads as: its numbers, colours and
    /// items, every screw on a face of its block, and covers that can all be cleared.
    /// </summary>
    public static bool IsPlayable(BlockLevelData level, out string reason)
    {
        reason = CheckScrews(level) ?? CheckColors(level) ?? CheckRoot(level) ?? CheckBlockItems(level) ?? CheckBlockCovers(level) ?? "";
        return reason.Length == 0;
    }

    /// <summary>A restored block level: its items pass the level-text checks and its play state is consistent.</summary>
    public static bool IsResumable(BlockLevelData level, out string reason)
    {
        if (!IsPlayable(level, out reason)) return false;
        reason = CheckPlayState(level) ?? "";
        return reason.Length == 0;
    }

    private static string? CheckBlockItems(BlockLevelData level)
    {
        var screws = level.ScrewList;
        if (Numbering(level.BlockList, "block") is { } blockFault) return blockFault;
        if (Numbering(level.BoardList, "board") is { } boardFault) return boardFault;

        var inBlock = new int[screws.Count];
        var inBoard = new int[screws.Count];
        Array.Fill(inBlock, -1);
        Array.Fill(inBoard, -1);
        foreach (var block in level.BlockList)
            if (ClaimScrews(block.ScrewList, block.Index, "block", inBlock, screws.Count) is { } fault) return fault;
        for (int i = 0; i < inBlock.Length; i++)
            if (inBlock[i] < 0) return $"screw {i} is in no block";

        foreach (var board in level.BoardList)
        {
            if (ClaimScrews(board.ScrewList, board.Index, "board", inBoard, screws.Count) is { } fault) return fault;
            if (board.Config == null) return $"board {board.Index} has shape {(int)board.Type}, not 0 to {BoardConfig.ConfigList.Count - 1}";
            var turn = board.TurnValue;
            if (turn.X < 0 || turn.X >= board.Config.TurnList.Count)
                return $"board {board.Index} turn entry {turn.X} is not in its shape's {board.Config.TurnList.Count}";
            int steps = board.Config.TurnList[turn.X].GetTurnValue().X;
            if (turn.Y < 0 || turn.Y >= steps) return $"board {board.Index} turn step {turn.Y} is not 0 to {steps - 1}";
            if (turn.Z is not (0 or 1)) return $"board {board.Index} flip {turn.Z} is not 0 or 1";
            if (DirectConfig.GetConfigForRotation(board.Rotation) == null) return $"board {board.Index} rotation {board.Rotation} is no grid direction";
        }

        foreach (var screw in screws)
        {
            if (screw is not ScrewData s) continue;
            var facing = DirectConfig.GetConfigForRotation(s.Rotation);
            if (facing == null) return $"screw {s.Index} rotation {s.Rotation} is no grid direction";
            // The exposure rule reads the cell in front of the screw: only a screw on its block's face has its cover there.
            if (s.Block != null && s.Position - facing.Vector != s.Block.Position)
                return $"screw {s.Index} at {s.Position} facing {facing.Vector} is not on a face of its block {s.Block.Index} at {s.Block.Position}";
        }
        return null;
    }

    private static string? CheckBlockCovers(BlockLevelData level)
        => CoverCheck.IsAcyclic(level, s => s is ScrewData screw && level.CanClick(screw), out int stranded)
            ? null
            : $"{stranded} screws wait for each other (their blocks cover each other in a cycle): the level can never be cleared";

    // ---- model levels ----

    /// <summary>
    /// The checks of a model level text, made on the level it reads as. Layers and white lists
    /// are not checked: every layer has a defined meaning, and an index naming no part never matches.
    /// </summary>
    public static bool IsPlayable(ModelLevelData level, out string reason)
    {
        reason = CheckName(level.Name) ?? CheckScrews(level) ?? CheckColors(level) ?? CheckRoot(level) ?? CheckModelNumbers(level) ?? CheckModelItems(level) ?? "";
        return reason.Length == 0;
    }

    /// <summary>A restored model level: its items pass the level-text checks and its play state is consistent.</summary>
    public static bool IsResumable(ModelLevelData level, out string reason)
    {
        if (!IsPlayable(level, out reason)) return false;
        reason = CheckPlayState(level) ?? "";
        return reason.Length == 0;
    }

    private static string? CheckName(string name) => name.Length == 0 ? "no model name" : CheckTableName(name, "model name");

    // ---- names in the level tables ----

    /// <summary>The most UTF-8 bytes a level or model name of the tables may have.</summary>
    public const int MaxTableNameBytes = 100;

    // A name is written into the level list's entries (","), the play record (";" and "_" around
    // it) and the level texts ("#"), and a model's name becomes a bundle's and a file's name.
    private static readonly char[] s_TableNameRefused = { '_', ',', ';', '#', '/', '\\' };

    /// <summary>
    /// The rule for names the level tables carry (a list entry's name, a model line's name): not
    /// empty, at most <see cref="MaxTableNameBytes"/> UTF-8 bytes, no control character and none of
    /// "_", ",", ";", "#", "/", "\". True when <paramref name="name"/> follows it; otherwise the reason.
    /// </summary>
    public static bool IsValidTableName(string? name, out string reason)
    {
        reason = string.IsNullOrEmpty(name) ? "no name" : CheckTableName(name, "name") ?? "";
        return reason.Length == 0;
    }

    private static string? CheckTableName(string name, string what)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxTableNameBytes)
            return $"{what} of {System.Text.Encoding.UTF8.GetByteCount(name)} UTF-8 bytes, at most {MaxTableNameBytes}";
        int at = name.IndexOfAny(s_TableNameRefused);
        if (at >= 0) return $"{what} {LevelTextReader.Quote(name)} holds \"{name[at]}\"";
        foreach (char c in name)
            if (char.IsControl(c)) return $"{what} {LevelTextReader.Quote(name)} holds the control character U+{(int)c:X4}";
        return null;
    }

    /// <summary>Every placement and force of a model level is a finite number: NaN or infinity would place nothing anywhere.</summary>
    private static string? CheckModelNumbers(ModelLevelData level)
    {
        if ((Infinite(level.Pos, "model position") ?? Infinite(level.EulerAngle, "model rotation") ?? Infinite(level.Scale, "model scale")) is { } fault)
            return fault;
        foreach (var screw in level.ScrewList)
            if (screw is ModelScrewData s && (Infinite(s.Position, $"screw {s.Index} position") ?? Infinite(s.Rotation, $"screw {s.Index} rotation")) is { } bad)
                return bad;
        foreach (var part in level.ModelList)
            if (Infinite(part.FlyForce, $"part {part.Index} fly force") is { } bad) return bad;
        return null;
    }

    private static string? CheckModelItems(ModelLevelData level)
    {
        if (Numbering(level.ModelList, "part") is { } fault) return fault;
        var inPart = new int[level.ScrewList.Count];
        Array.Fill(inPart, -1);
        foreach (var part in level.ModelList)
            if (ClaimScrews(part.ScrewList, part.Index, "part", inPart, inPart.Length) is { } claim) return claim;
        for (int i = 0; i < inPart.Length; i++)
            if (inPart[i] < 0) return $"screw {i} is in no part";
        return null;
    }

    // ---- shared checks ----

    private static string? CheckScrews(LevelData level)
    {
        int n = level.ScrewList.Count;
        if (n == 0) return "no screws";
        if (n > MaxScrewNum) return $"{n} screws, at most {MaxScrewNum}";
        if (n % GameConst.BoxScrewNum != 0) return $"{n} screws, not a multiple of {GameConst.BoxScrewNum}: the last box could never fill";
        for (int i = 0; i < n; i++)
            if (level.ScrewList[i].Index != i) return $"screw {i} of the list is numbered {level.ScrewList[i].Index}; screws are numbered 0 to {n - 1} in order";
        return null;
    }

    private static string? CheckColors(LevelData level)
    {
        if (level.ColorList.Count == 0) return "no colours";
        foreach (int color in level.ColorList)
            if (color is < 0 or >= GameConst.ColorNum) return $"colour {color}: colours are 0 to {GameConst.ColorNum - 1}, the colours the game draws";
        return null;
    }

    private static string? CheckRoot(LevelData level) => Infinite(level.RootEulerAngle, "root rotation") ?? Infinite(level.RootScale, "root scale");

    private static string? Infinite(Vector3 v, string what)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? null : $"{what} {SplitUtil.Join(v, SplitChar.Level1)} is not a finite number";

    private static string? Infinite(float f, string what) => float.IsFinite(f) ? null : $"{what} {SplitUtil.FloatToString(f)} is not a finite number";

    private static string? Numbering<T>(List<T> items, string kind) where T : ItemData
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].Index != i) return $"{kind} {i} of the list is numbered {items[i].Index}; {kind}s are numbered 0 to {items.Count - 1} in order";
        return null;
    }

    /// <summary>Marks the item's screws as its own; a screw listed twice by it, or already another's, is a fault.</summary>
    private static string? ClaimScrews<T>(List<T> itemScrews, int itemIndex, string kind, int[] owner, int screwNum) where T : IScrew
    {
        foreach (var screw in itemScrews)
        {
            int s = screw.Index;
            if (s < 0 || s >= screwNum) return $"{kind} {itemIndex} lists screw {s}, not in the screw list";
            if (owner[s] == itemIndex) return $"{kind} {itemIndex} lists screw {s} twice";
            if (owner[s] >= 0) return $"screw {s} is in {kind}s {owner[s]} and {itemIndex}";
            owner[s] = itemIndex;
        }
        return null;
    }

    /// <summary>
    /// The play state of a restored level: boxes, holes, the temporary area, where each screw
    /// is, and the colours still to come against the screws still to collect.
    /// </summary>
    private static string? CheckPlayState(LevelData level)
    {
        var screws = level.ScrewList;
        int n = screws.Count;
        if (level.BoxList.Count != GameConst.MaxBoxNum) return $"{level.BoxList.Count} boxes, {GameConst.MaxBoxNum} needed";
        if (level.HoleList.Count is < GameConst.DefaultHoleNum or > GameConst.MaxHoleNum)
            return $"{level.HoleList.Count} holes, {GameConst.DefaultHoleNum} to {GameConst.MaxHoleNum} needed";

        var places = new int[n];
        var placeState = new ScrewState[n];
        string? Place(int s, ScrewState state, string where)
        {
            if (s < 0 || s >= n) return $"{where} names screw {s}, not in the screw list";
            places[s]++;
            placeState[s] = state;
            return null;
        }

        for (int i = 0; i < level.BoxList.Count; i++)
        {
            var box = level.BoxList[i];
            if (box.Index != i) return $"box {i} of the list is numbered {box.Index}";
            if (i < GameConst.DefaultBoxNum && box.IsLocked) return $"box {i} is locked; boxes 0 and 1 are always open";
            // Boxes 0 and 1 go without a colour only once no colour is left to deal; otherwise the save was taken before the first deal.
            if (i < GameConst.DefaultBoxNum && box.IsNull && level.ColorDic.Count > 0) return $"box {i} has no colour while colours are still to deal";
            if (box.ColorIndex is not (GameConst.VideoColorIndex or GameConst.DefaultColorIndex) && !level.ColorList.Contains(box.ColorIndex))
                return $"box {i} colour {box.ColorIndex} is not a colour of the level";
            int filled = 0;
            while (filled < box.ScrewIndexs.Count && box.ScrewIndexs[filled] != GameConst.DefaultScrewIndex) filled++;
            for (int k = filled; k < box.ScrewIndexs.Count; k++)
                if (box.ScrewIndexs[k] != GameConst.DefaultScrewIndex) return $"box {i} slots {box} are not filled from the first";
            if (filled >= GameConst.BoxScrewNum) return $"box {i} is full; a full box is always collected at once";
            if (filled > 0 && box.ColorIndex < 0) return $"box {i} without a colour holds screws";
            for (int k = 0; k < filled; k++)
            {
                int s = box.ScrewIndexs[k];
                if (Place(s, ScrewState.Box, $"box {i}") is { } fault) return fault;
                if (screws[s].ColorIndex != box.ColorIndex) return $"box {i} of colour {box.ColorIndex} holds screw {s} of colour {screws[s].ColorIndex}";
            }
        }
        for (int i = 0; i < level.HoleList.Count; i++)
        {
            var hole = level.HoleList[i];
            if (hole.Index != i) return $"hole {i} of the list is numbered {hole.Index}";
            if (!hole.IsEmpty() && Place(hole.ScrewIndex, ScrewState.Hole, $"hole {i}") is { } fault) return fault;
        }
        foreach (int s in level.Temporary.ScrewList)
            if (Place(s, ScrewState.Temporary, "the temporary area") is { } fault) return fault;

        int collected = 0;
        for (int s = 0; s < n; s++)
        {
            var state = screws[s].State;
            if (!Enum.IsDefined(state)) return $"screw {s} has state {(int)state}, not 0 to 4";
            bool placed = state is ScrewState.Hole or ScrewState.Box or ScrewState.Temporary;
            if (placed ? places[s] != 1 || placeState[s] != state : places[s] != 0)
                return places[s] == 0
                    ? $"screw {s} is in state {state} but in no {state.ToString().ToLowerInvariant()}"
                    : $"screw {s} in state {state} is placed {places[s]} time(s), last in {placeState[s]}";
            if (state == ScrewState.Collect) collected++;
        }
        if (level.FindScrewNum != collected) return $"{level.FindScrewNum} screws counted as collected, {collected} are";
        return CheckColorsToCome(level);
    }

    /// <summary>
    /// Every colour's screws not yet collected fill exactly the boxes showing it and the boxes of
    /// it still to deal; otherwise some box could never fill and the level never end.
    /// </summary>
    private static string? CheckColorsToCome(LevelData level)
    {
        var need = new Dictionary<int, int>();
        foreach (var (color, boxes) in level.ColorDic)
        {
            if (boxes < 1) return $"colour map gives colour {color} {boxes} boxes";
            need[color] = boxes * GameConst.BoxScrewNum;
        }
        foreach (var box in level.BoxList)
            if (box.ColorIndex >= 0) need[box.ColorIndex] = need.GetValueOrDefault(box.ColorIndex) + GameConst.BoxScrewNum;
        var have = new Dictionary<int, int>();
        foreach (var screw in level.ScrewList)
            if (screw.State != ScrewState.Collect) have[screw.ColorIndex] = have.GetValueOrDefault(screw.ColorIndex) + 1;
        foreach (var (color, count) in have)
            if (need.GetValueOrDefault(color) != count)
                return $"{count} screws of colour {color} to collect, boxes for {need.GetValueOrDefault(color)}";
        foreach (var (color, count) in need)
            if (!have.ContainsKey(color)) return $"boxes for {count} screws of colour {color}, none left to collect";
        return null;
    }
}
