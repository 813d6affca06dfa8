namespace Boltwork.Game;

/// <summary>The languages the game supports; the names are the localisation table's (but see <see cref="LanguageController.GetLanguage"/>).</summary>
public enum LanguageType
{
    English = 0,
    German = 1,
    French = 2,
    Spanish = 3,
    Portuguese = 4,
    Italian = 5,
    Japanese = 6,
    Korean = 7,
    Russian = 8,
    Dutch = 9,
    Turkish = 10,
    Vietnamese = 11,
    Thai = 12,
    Malay = 13,
    Indonesian = 14,
    Javanese = 15,
    Polish = 16,
    Swedish = 17,
    Finnish = 18,
    Danish = 19,
    Norwegian = 20,
    Icelandic = 21,
    ChineseTraditional = 22,
}
