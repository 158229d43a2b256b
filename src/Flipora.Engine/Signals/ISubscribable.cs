namespace Flipora.Engine.Signals;

/// <summary>A signal as its subscribers' owners see it: something a listener can be taken off again.</summary>
internal interface ISubscribable
{
    void Unsubscribe(Delegate listener);
}
