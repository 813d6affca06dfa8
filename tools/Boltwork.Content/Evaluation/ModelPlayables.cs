using Boltwork.Content.Models;

namespace Boltwork.Content.Evaluation;

/// <summary>How model levels are played headless: not yet, until the level kind of model levels exists.</summary>
public static class ModelPlayables
{
    public static LevelEvaluator.LevelFactory? FactoryFor(ModelLevelPlan plan) => null;

    public static LevelEvaluator.LevelFactory? FactoryForLine(string line) => null;
}
