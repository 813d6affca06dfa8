using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The scripted behaviour of one stand-in service, per operation: a queue of the next answers
/// ("the next 3 fetches fail"), then a standing rule (a delay, the first N calls failing, a chance
/// of failing, never answering), then the settings file, then the operation's default.
/// <code>
/// var remote = RemoteConfigStandin.Current.Script;
/// remote.Next("fetch", 3, ServiceOutcome.Fail("throttled"));   // the next three fetches
/// remote.Rule("fetch").Delay = 2f;                              // every fetch after 2 s
/// remote.Rule("activate").NeverAnswers = true;
/// </code>
/// </summary>
public sealed class ServiceScript
{
    private readonly Dictionary<string, OperationRule> m_Rules = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<ServiceOutcome>> m_Queues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Calls = new(StringComparer.Ordinal);

    public ServiceScript(string service) { Service = service; }

    public string Service { get; }

    /// <summary>The standing rule of an operation set from code (made on first ask; its unset fields fall back).</summary>
    public OperationRule Rule(string operation)
    {
        if (!m_Rules.TryGetValue(operation, out var rule)) m_Rules[operation] = rule = new OperationRule();
        return rule;
    }

    /// <summary>The next <paramref name="count"/> calls of <paramref name="operation"/> answer so, before any rule.</summary>
    public ServiceScript Next(string operation, int count, ServiceOutcome outcome)
    {
        if (!m_Queues.TryGetValue(operation, out var queue)) m_Queues[operation] = queue = new Queue<ServiceOutcome>();
        for (int i = 0; i < Math.Clamp(count, 0, 10_000); i++) queue.Enqueue(outcome);
        return this;
    }

    public ServiceScript Next(string operation, ServiceOutcome outcome) => Next(operation, 1, outcome);

    /// <summary>Whether answers are queued for <paramref name="operation"/>.</summary>
    public bool HasNext(string operation) => m_Queues.TryGetValue(operation, out var queue) && queue.Count > 0;

    /// <summary>How many calls of <paramref name="operation"/> were answered (or left unanswered) so far.</summary>
    public int Calls(string operation) => m_Calls.TryGetValue(operation, out var n) ? n : 0;

    /// <summary>Forgets the queues, the rules and the counts.</summary>
    public void Clear()
    {
        m_Rules.Clear();
        m_Queues.Clear();
        m_Calls.Clear();
    }

    /// <summary>
    /// The answer to the next call of <paramref name="operation"/>: the queue first, then the
    /// code's rule over <paramref name="settings"/> over an answer after <paramref name="defaultDelay"/>.
    /// </summary>
    public ServiceOutcome Draw(string operation, OperationRule settings, float defaultDelay)
    {
        int call = m_Calls.TryGetValue(operation, out var n) ? n + 1 : 1;
        m_Calls[operation] = call;
        var rule = Rule(operation).Over(settings);
        float delay = rule.Delay ?? Math.Max(0f, defaultDelay);
        if (m_Queues.TryGetValue(operation, out var queue) && queue.Count > 0)
        {
            var queued = queue.Dequeue();
            return queued with { Delay = queued.Delay ?? delay };
        }
        if (rule.NeverAnswers == true) return ServiceOutcome.Never;
        string reason = string.IsNullOrEmpty(rule.FailReason) ? "error" : rule.FailReason;
        if (call <= (rule.FailFirst ?? 0)) return ServiceOutcome.Fail(reason, delay);
        if (rule.FailChance is > 0 and var chance && ServicesLayer.Current.Random.NextDouble() < chance) return ServiceOutcome.Fail(reason, delay);
        return ServiceOutcome.Answer(delay);
    }
}
