using Boltwork.Engine.Platform;

namespace Boltwork.Engine.Tests.Window;

/// <summary>
/// A test that needs a display: skipped when there is none, unless BOLTWORK_REQUIRE_DISPLAY=1
/// (CI under Xvfb), in which case it runs and fails for want of one.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BOLTWORK_REQUIRE_DISPLAY") == "1") return;
        if (!DisplayCheck.TryFindDisplay(out var reason)) Skip = reason;
    }
}
