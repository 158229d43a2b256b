/*
 * Carries the under-age flag, false unless set, into a consent information update.
 */
namespace Flipora.Game.Services;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
}
