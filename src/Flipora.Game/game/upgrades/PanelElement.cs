namespace Flipora.Game.Upgrades;

/// <summary>
/// What the upgrade panel knows of one element of tables 1 to 4 (magazines included): its table and id part, its number of
/// levels n, the first level f it offers and its picture set, whose last n pictures show levels 1..n.
/// </summary>
internal sealed class PanelElement
{
    private static readonly Dictionary<string, PanelElement> ByFirstLevelId = Build();

    private PanelElement(UpgradeElement element, int firstOffered, UpgradePictureSet pictures)
    {
        Element = element;
        FirstOffered = firstOffered;
        Pictures = pictures;
    }

    public UpgradeElement Element { get; }

    public int LevelCount => Element.LevelCount;

    public int FirstOffered { get; }

    public UpgradePictureSet Pictures { get; }

    /// <summary>The element whose level-1 id this is, or none.</summary>
    public static PanelElement? Find(string? firstLevelId) =>
        firstLevelId is not null && ByFirstLevelId.TryGetValue(firstLevelId, out var element) ? element : null;

    /// <summary>The picture index (1-based, in its set) of a level.</summary>
    public int PictureIndex(int level)
    {
        var size = UpgradeImagesHolder.SetSize(Pictures);
        return size == 1 ? 1 : level + (size - LevelCount);
    }

    private static Dictionary<string, PanelElement> Build()
    {
        var map = new Dictionary<string, PanelElement>(StringComparer.Ordinal);
        for (var table = 1; table <= 4; table++)
        {
            foreach (var element in PaymentAssets.UpgradeElementsOf(table))
            {
                var (first, pictures) = Kind(element.Element);
                map.Add(element.ItemId(1), new PanelElement(element, first, pictures));
            }
        }
        return map;
    }

    // Level 1 of the five arrows and of the gate is free on every table that has them, so the panel never offers it.
    private static (int First, UpgradePictureSet Pictures) Kind(string idPart) => idPart.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') switch
    {
        "GulickaHore" or "GulickaNaMoste" => (1, UpgradePictureSet.GulickaOdrazacka),
        "Zvonec" => (1, UpgradePictureSet.Zvonec),
        "Cervik" => (1, UpgradePictureSet.Cervik),
        "FiveSipka" => (2, UpgradePictureSet.FiveSipka),
        "Trampolina" => (1, UpgradePictureSet.Trampolina),
        "TriangleLeft" => (1, UpgradePictureSet.TrojuholnikLeft),
        "TriangleRight" or "TriangleRightUP" => (1, UpgradePictureSet.TrojuholnikRight),
        "Trojzubec" => (1, UpgradePictureSet.Trojzubec),
        "Zasobnik" => (1, UpgradePictureSet.Zasobnik),
        "Zatvaracka" => (2, UpgradePictureSet.PackaZatvarcka),
        "DoubleCards" => (1, UpgradePictureSet.DoubleUp),
        "Medusa" => (1, UpgradePictureSet.Medusa),
        _ => throw new InvalidOperationException($"the upgrade panel has no pictures for \"{idPart}\""),
    };
}
