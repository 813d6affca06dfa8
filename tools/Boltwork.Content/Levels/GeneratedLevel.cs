using Boltwork.Content.Blocks;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Models;
using Boltwork.Game;

namespace Boltwork.Content.Levels;

/// <summary>One entry of the generated list with its level line and, for a model level, its model.</summary>
public sealed record GeneratedLevel(
    int Level, GameMode Mode, int ModeLevel, string Name, int Difficulty, int ShowDifficulty, TutorialStart Tutorial,
    string Line, BlockLevelPlan? Block, ModelLevelPlan? Model, LevelFigures? Figures, double Target)
{
    /// <summary>The "levelconfig" entry: level, mode, mode level, name, difficulty, shown difficulty.</summary>
    public string Entry => string.Join(SplitUtil.Level2, SplitUtil.IntToString(Level), SplitUtil.IntToString((int)Mode), SplitUtil.IntToString(ModeLevel),
        Name, SplitUtil.IntToString(Difficulty), SplitUtil.IntToString(ShowDifficulty));
}
