namespace Flipora.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the change again. Sequences treat it as <see cref="Restart"/>.</summary>
    Incremental,
}
