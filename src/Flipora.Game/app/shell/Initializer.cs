using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Table;

namespace Flipora.Game.Shell;

/// <summary>Starts the table it belongs to once the virtual-goods store is ready.</summary>
public sealed class Initializer : Behaviour
{
    private readonly Action _handler;

    public Initializer() => _handler = HandlerSignalOnStoreInitialized;

    // The wallet may be placed after this object; by the first frame it is there. A listener is held once.
    protected override void Awake()
    {
        if (Runtime.Services.TryGet<PaymentsScript>(out var wallet))
        {
            Listen(wallet.SignalOnStoreInitialized, _handler);
        }
    }

    protected override void Start() => Listen(PaymentsScript.Instance.SignalOnStoreInitialized, _handler);

    private void HandlerSignalOnStoreInitialized()
    {
        if (LevelEngine.TryGet(out var engine))
        {
            engine.Init();
        }
    }
}
