namespace Boltwork.Game;

/// <summary>
/// The weekly quest's board of tasks and chests; started by the start-up after <see cref="SaleManager"/>.
/// No quest yet: the level and coin feeds are only recorded in <see cref="FeatureCalls"/>.
/// </summary>
public sealed class WeeklyQuestManager : MonoSingleton<WeeklyQuestManager>
{
    /// <summary>A prop was used: counts for the prop tasks.</summary>
    public void UseProp(PropType propType) { }

    /// <summary>Adds <paramref name="addValue"/> to the tasks of that kind; <paramref name="isUpdate"/> refreshes the quest's mark.</summary>
    public void AddProgress(WeeklyTaskType taskType, int addValue, bool isUpdate)
        => FeatureCalls.Record(nameof(WeeklyQuestManager), nameof(AddProgress), taskType, addValue, isUpdate);

    /// <summary>A level ended: a win extends the tasks counted in a row, a loss breaks them.</summary>
    public void AddConsecutive(WeeklyTaskType taskType, bool isSuccess, bool isUpdate)
        => FeatureCalls.Record(nameof(WeeklyQuestManager), nameof(AddConsecutive), taskType, isSuccess, isUpdate);
}
