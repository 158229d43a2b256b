using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Table;

namespace Flipora.Game.Shell;

/// <summary>Starts the table it belongs to once the virtual-goods store is ready.</summary>
public sealed class Initializer : Behaviour
{
    private readonly Action _handler;

    public Initializer() => _handler = HandlerSignalOnStoreInitialized;

    protected override void Awake() => PaymentsScript.Instance.SignalOnStoreInitialized.AddListener(_handler);

    // A signal ignores a listener it holds already, so subscribing again here registers the handler once.
    protected override void Start() => PaymentsScript.Instance.SignalOnStoreInitialized.AddListener(_handler);

    protected override void OnDestroy() => PaymentsScript.Instance.SignalOnStoreInitialized.RemoveListener(_handler);

    private void HandlerSignalOnStoreInitialized() => LevelEngine.Instance?.Init();
}
