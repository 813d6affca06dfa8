/*
 * Checks which addresses AddressOpener lets through to its backend, in what form they arrive, and
 * how refusals and failures show. The tests that call Open first enter an EngineContext made for
 * the test, then read two witnesses: AddressOpener.Recorder for what the backend received and the
 * context's log for the reason nothing arrived. One test swaps in a backend that throws, and the
 * last one looks only at the choice of desktop program.
 */
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Boltwork.Engine.Tests.Platform;

public class AddressOpenerTests
{
    // address, handed on, what the device receives (null: refused)
    public static TheoryData<string?, string?> Cases => new()
    {
        { "https://play.google.com/store/account/subscriptions", "https://play.google.com/store/account/subscriptions" },
        { "http://example.com/a b", "http://example.com/a%20b" },
        { "mailto:help@example.com?subject=Hi there&body=a\nb", "mailto:help@example.com?subject=Hi%20there&body=a%0Ab" },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "ftp://example.com/x", null },
        { "/usr/bin/xcalc", null },
        { "--help", null },
        { "https:///no-host", null },
        { "", null },
        { "   ", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWebAndMailAddressesReachTheDevice(string? address, string? expected)
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        bool opened = AddressOpener.Open(address);
        var recorder = AddressOpener.Recorder!;
        // The return value has to agree with the recorder, so a caller can rely on false meaning
        // that nothing was handed on.
        Assert.Equal(expected != null, opened);
        if (expected == null)
        {
            Assert.Empty(recorder.Opened);
            Assert.True(log.Contains("Address not opened"));
        }
        else Assert.Equal(expected, Assert.Single(recorder.Opened).AbsoluteUri);
    }

    [Fact]
    public void AnOverlongAddressIsRefused()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // The prefix adds 18 characters to MaxLength, so only the length can be the reason for
        // refusal; a short mailto address with a body is accepted in the cases above.
        Assert.False(AddressOpener.Open("mailto:a@b.c?body=" + new string('x', AddressOpener.MaxLength)));
        Assert.Empty(AddressOpener.Recorder!.Opened);
    }

    [Fact]
    public void AHandlerThatThrowsIsContainedAndReported()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        AddressOpener.Current = new ThrowingOpener();
        Assert.False(AddressOpener.Open("https://example.com/"));
        Assert.True(log.Contains("the device's handler failed"));
        // Assigning null takes the throwing backend out again, after which a recorder answers once
        // more.
        AddressOpener.Current = null!;
        Assert.NotNull(AddressOpener.Recorder);
    }

    [Fact]
    public void TheDesktopHandlerIsTheSystemsDefaultProgram()
    {
        string expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, SystemAddressOpener.HandlerProgram());
    }

    private sealed class ThrowingOpener : IAddressOpenerBackend
    {
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception("no such program");
    }
}
