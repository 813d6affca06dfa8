using Boltwork.Engine.Hosting;

namespace Boltwork.Dev;

/// <summary>
/// The options the level commands share, declared into a command's options: --id, --seed,
/// --difficulty, --new and the --taps list, and for the commands that play, what they print and
/// whether they resume after each action.
/// </summary>
internal sealed class LevelOptions
{
    private readonly CommandOption<int> m_Id;
    private readonly CommandOption<int> m_Seed;
    private readonly CommandOption<int> m_Difficulty;
    private readonly CommandOption<bool> m_New;
    private readonly CommandOption<List<string>> m_Taps;
    private readonly CommandOption<bool>? m_GuideBroom;
    private readonly CommandOption<bool>? m_Saves;
    private readonly CommandOption<bool>? m_Resume;
    private readonly CommandOption<bool>? m_Quiet;

    /// <param name="idNeeded">The command cannot run without --id.</param>
    /// <param name="plays">Also the options of playing: --guide-broom, --saves, --resume, --quiet.</param>
    public LevelOptions(CommandOptions options, bool idNeeded, bool plays)
    {
        m_Id = options.Int("--id", "N", "the level's id in the table");
        if (idNeeded) m_Id.Required();
        m_Seed = options.Int("--seed", "S", "the seed of the deal, the colour strategy and every other draw");
        m_Difficulty = options.Int("--difficulty", "D", "the difficulty the level is played at");
        m_New = options.Flag("--new", "the new difficulty scale");
        m_Taps = options.Value("--taps", "LIST", "the actions in order, e.g. 4,1,hammer:2,box,revive", LevelPlayback.ActionsWhat,
            (string text, out List<string> actions) => LevelPlayback.TryParseActions(text, out actions), new List<string>()).HideDefault();
        if (!plays) return;
        m_GuideBroom = options.Flag("--guide-broom", "the broom guide first: screws put into the empty holes");
        m_Saves = options.Flag("--saves", "the save text after every action");
        m_Resume = options.Flag("--resume", "restore the level from its save after every action, as after a restart");
        m_Quiet = options.Flag("--quiet", "only warnings and errors of the game's log");
    }

    public CommandOption<int> Id => m_Id;

    public int Seed(CommandArgs args) => args.Get(m_Seed);

    public int Difficulty(CommandArgs args) => args.Get(m_Difficulty);

    public bool IsNewDifficulty(CommandArgs args) => args.Get(m_New);

    public List<string> Actions(CommandArgs args) => args.Has(m_Taps) ? args.Get(m_Taps) : new List<string>();

    public bool GuideBroom(CommandArgs args) => m_GuideBroom != null && args.Get(m_GuideBroom);

    public bool Saves(CommandArgs args) => m_Saves != null && args.Get(m_Saves);

    public bool Resume(CommandArgs args) => m_Resume != null && args.Get(m_Resume);

    public bool Quiet(CommandArgs args) => m_Quiet != null && args.Get(m_Quiet);
}
