namespace Flipora.Engine.Hosting;

/// <summary>Something the automation driver can press by object name: UI buttons, and any game control that acts like one.</summary>
public interface IPressable
{
    /// <summary>Active, enabled and interactable now.</summary>
    bool CanBePressed { get; }

    /// <summary>Acts as a full click would.</summary>
    void Press();
}
