namespace Flipora.Services.Settings;

public sealed class ConsentSettings
{
    /// <summary>Asks for the consent form at start, as in a region that requires one; otherwise consent is not required.</summary>
    public bool FormRequired { get; set; }
}
