namespace Boltwork.Engine.Rendering;

/// <summary>
/// Where a line may break inside a run without spaces (Japanese, Chinese and Thai write words
/// together): never before closing punctuation, a prolonged-sound mark or a small kana, a Thai
/// vowel or mark that follows its letter, and never after opening punctuation or a Thai vowel
/// written before its letter.
/// </summary>
public static class LineBreakRules
{
    // How far back a break is moved to keep these rules before they are given up.
    public const int MaxStepBack = 4;

    public static bool CanBreakBefore(int previous, int next) => !CannotStartLine(next) && !CannotEndLine(previous);

    public static bool CannotStartLine(int c) => c switch
    {
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or '…' or '‥' => true,
        'ー' or '・' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '%' or '’' or '”' => true,
        // Thai: sara a, sara aa, sara am, lakkhangyao, mai yamok, and every mark above or below.
        '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45' or '\u0E46' => true,
        '\u0E31' or (>= '\u0E34' and <= '\u0E3A') or (>= '\u0E47' and <= '\u0E4E') => true,
        _ => false,
    };

    public static bool CannotEndLine(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '〈' or '《' or '〔' or '(' or '[' or '{' or '‘' or '“' => true,
        // Thai vowels written before the letter they follow in speech.
        >= '\u0E40' and <= '\u0E44' => true,
        _ => false,
    };
}
