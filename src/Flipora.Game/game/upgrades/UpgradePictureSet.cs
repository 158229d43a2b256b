namespace Flipora.Game.Upgrades;

/// <summary>The picture sets of <see cref="UpgradeImagesHolder"/>; several elements share one.</summary>
public enum UpgradePictureSet
{
    GulickaOdrazacka,
    Zvonec,
    Trojzubec,
    Cervik,
    FiveSipka,
    Trampolina,
    TrojuholnikLeft,
    TrojuholnikRight,
    Zasobnik,
    PackaZatvarcka,
    DoubleUp,
    Medusa,
}
