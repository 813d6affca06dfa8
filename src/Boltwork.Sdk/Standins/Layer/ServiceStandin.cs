using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The base of every stand-in service: its name (its section of the settings and its stream of
/// records), its script, and the three steps of each call: draw the answer, record it, deliver it
/// later on the main thread.
/// </summary>
public abstract class ServiceStandin
{
    protected ServiceStandin(string name)
    {
        Name = name;
        Script = new ServiceScript(name);
    }

    /// <summary>The service's section in the settings file and its stream in the records.</summary>
    public string Name { get; }

    /// <summary>Per-operation answers set from code: queues and rules over the settings file.</summary>
    public ServiceScript Script { get; }

    /// <summary>The service's part of the settings file, as it stands now.</summary>
    public SettingsSection Settings => ServicesSettings.Current.Section(Name);

    /// <summary>The answer to the next call of <paramref name="operation"/> (see <see cref="ServiceScript.Draw"/>).</summary>
    public ServiceOutcome Draw(string operation)
    {
        float fallback = DefaultDelay(operation);
        return Script.Draw(operation, Settings.Rule(operation), fallback);
    }

    /// <summary>The delay of <paramref name="operation"/> when neither code nor file set one: the table's default.</summary>
    protected float DefaultDelay(string operation)
    {
        var declared = ServiceSettingsTable.Of(Name).FirstOrDefault(s => s.Key == ServiceSettingsTable.RulesKey + "." + operation);
        if (declared == null) return 0f;
        return StandinFiles.TryParseObject(declared.Default, out var rule, out _) && rule.TryGetProperty("delay", out var d) && d.TryGetDouble(out var seconds)
            ? (float)seconds : 0f;
    }

    /// <summary>One line of this service's records.</summary>
    protected void Record(string operation, params (string Name, object? Value)[] fields) => StandinJournal.Current.Record(Name, operation, fields);

    /// <summary>
    /// Draws, records and delivers one call: <paramref name="answer"/> runs later on the main
    /// thread with the outcome (an answer or a failure); a call that is never answered is only
    /// recorded.
    /// </summary>
    protected void Respond(string operation, Action<ServiceOutcome> answer, params (string Name, object? Value)[] fields)
    {
        var outcome = Draw(operation);
        Record(operation, fields.Append(("outcome", outcome.Describe())).Append(("delay", outcome.Delay ?? 0f)).ToArray());
        if (outcome.Kind == OutcomeKind.Never) return;
        ServicesLayer.Current.Deliver(outcome.Delay ?? 0f, () => answer(outcome), $"{Name} {operation}");
    }

    /// <summary>Runs a callback of the caller, contained: a throw is logged with the service and operation.</summary>
    protected void Call(string operation, Action callback) => CallbackGuard.Invoke(Name, operation + " callback", callback);

    protected void Call<T>(string operation, Action<T>? callback, T argument)
    {
        if (callback != null) CallbackGuard.Invoke(Name, operation + " callback", callback, argument);
    }
}
