using Boltwork.Engine.Hosting;

namespace Boltwork.Content;

/// <summary>
/// One command of the content tool: `content NAME args…`. Commands are found by reflection,
/// so adding one means adding a class; nothing else needs to change.
/// </summary>
public interface IContentCommand : IConsoleCommand
{
}
