using Flipora.Engine.Core;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>One view of the navigator: its id, whether it is a popup, what the back key does over it, and how it is built.</summary>
public readonly record struct ViewRow(string Id, bool IsPopup, BackKeyAction Back, Func<GameObject> Build);
