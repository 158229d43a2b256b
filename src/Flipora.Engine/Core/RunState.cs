namespace Flipora.Engine.Core;

/// <summary>What makes one run on a thread, held aside while another is in place: its registry, scenes, clocks and input.</summary>
internal readonly record struct RunState(object? Run, object? Scenes, object? Clocks, object? Devices);
