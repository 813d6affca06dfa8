using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The component on the stand-ins' own node ("StandinServices", kept across scene clears): it
/// runs their waits in unscaled time and, once the layer has started in a program, polls their
/// files every <see cref="ServicesLayer.PollSeconds"/>.
/// </summary>
public sealed class StandinRunner : Component
{
    private double m_SincePoll;

    protected override void Update()
    {
        var layer = ServicesLayer.Current;
        layer.RunFrame();
        if (!layer.IsPolling) return;
        m_SincePoll += Time.UnscaledDeltaTime;
        if (m_SincePoll < layer.PollSeconds) return;
        m_SincePoll = 0;
        layer.PollFiles();
    }
}
