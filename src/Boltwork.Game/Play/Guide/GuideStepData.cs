namespace Boltwork.Game;

/// <summary>One step of a tutorial: its place, what it waits for, the screw it asks for and its message.</summary>
public sealed class GuideStepData
{
    /// <summary>The step's place in its tutorial.</summary>
    public int Index { get; }
    public GuideStepType Type { get; }
    /// <summary>The screw index of a screw step, else 0.</summary>
    public int Value { get; }
    /// <summary>The text shown with the step; <see cref="LanguageKey.None"/> for none.</summary>
    public LanguageKey Message { get; }

    public GuideStepData(int index, GuideStepType type, int value, LanguageKey message)
    {
        Index = index;
        Type = type;
        Value = value;
        Message = message;
    }

    public bool HasMessage => Message != LanguageKey.None;

    public override string ToString() => $"{Index} {Type} {Value} {Message}";
}
