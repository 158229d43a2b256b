namespace Flipora.Game.Services;

/// <summary>Opens an outside page in the desktop's browser or store application.</summary>
public interface IUrlOpener
{
    /// <summary>Starts opening the page; false when the address was refused or the opener could not start.</summary>
    bool Open(string url);
}
