/*
 * Selects the hook a queued event calls; trigger pairs queue no Stay.
 */
namespace Flipora.Engine.Physics;

internal enum ContactEventKind
{
    Enter,
    Stay,
    Exit,
}
