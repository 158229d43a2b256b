/*
 * Turns a picture set and a 1-based index into one of the sprites held in the public fields.
 * UpgradePanelScript.Redraw calls Picture with the set and index that its PanelElement gives for
 * the level shown, using the holder in its Images field or, when that is null, the one Instance
 * finds among the services. SetSize is static and does not look at the fields, so a set that gains
 * or loses a picture has to change in the fields, in SetSize and in Picture together.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Table;

namespace Flipora.Game.Upgrades;

/// <summary>The pictures the upgrade panel shows for the levels of the elements, drawn from its table's art.</summary>
public sealed class UpgradeImagesHolder : Behaviour
{
    /// <summary>
    /// Picture passes the five fields in Stav order, so index 1 stands for Stav1 and index 5 for
    /// Stav5.
    /// </summary>
    public Sprite? GulickaOdrazackaStav1, GulickaOdrazackaStav2, GulickaOdrazackaStav3, GulickaOdrazackaStav4, GulickaOdrazackaStav5;
    public Sprite? ZvonecStav1, ZvonecStav2, ZvonecStav3, ZvonecStav4, ZvonecStav5;
    public Sprite? TrojzubecStav1, TrojzubecStav2, TrojzubecStav3, TrojzubecStav4, TrojzubecStav5;
    public Sprite? CervikStav1, CervikStav2, CervikStav3, CervikStav4, CervikStav5;
    /// <summary>
    /// Four pictures only: SetSize gives 4 and Picture passes null in the fifth place, so index 5
    /// has no sprite here.
    /// </summary>
    public Sprite? FiveSipkaStav1, FiveSipkaStav2, FiveSipkaStav3, FiveSipkaStav4;
    public Sprite? TrampolinaStav1, TrampolinaStav2, TrampolinaStav3, TrampolinaStav4, TrampolinaStav5;
    public Sprite? TrojuholnikLeftStav1, TrojuholnikLeftStav2, TrojuholnikLeftStav3, TrojuholnikLeftStav4, TrojuholnikLeftStav5;
    public Sprite? TrojuholnikRightStav1, TrojuholnikRightStav2, TrojuholnikRightStav3, TrojuholnikRightStav4, TrojuholnikRightStav5;
    public Sprite? ZasobnikStav1, ZasobnikStav2, ZasobnikStav3, ZasobnikStav4;
    /// <summary>
    /// A set of one: Picture returns this sprite without reading the index, so indexes 1 and 3 give
    /// the same picture.
    /// </summary>
    public Sprite? PackaZatvarcka;
    public Sprite? DoubleUp;
    /// <summary>
    /// Also the fallback of Picture: a set added to UpgradePictureSet without its own arm there
    /// shows this sprite, while SetSize counts 5 pictures for it.
    /// </summary>
    public Sprite? Medusa;

    /// <summary>The holder of the table shown last.</summary>
    public static UpgradeImagesHolder? Instance => Runtime.Services.Find<UpgradeImagesHolder>();

    /// <summary>How many pictures the set has; a set of one shows the same picture for every level.</summary>
    public static int SetSize(UpgradePictureSet set) => set switch
    {
        UpgradePictureSet.FiveSipka or UpgradePictureSet.Zasobnik => 4,
        UpgradePictureSet.PackaZatvarcka or UpgradePictureSet.DoubleUp or UpgradePictureSet.Medusa => 1,
        _ => 5,
    };

    /// <summary>Picture i (1-based) of a set.</summary>
    public Sprite? Picture(UpgradePictureSet set, int i) => set switch
    {
        UpgradePictureSet.GulickaOdrazacka => LevelPictures.Pick(i, GulickaOdrazackaStav1, GulickaOdrazackaStav2, GulickaOdrazackaStav3, GulickaOdrazackaStav4, GulickaOdrazackaStav5),
        UpgradePictureSet.Zvonec => LevelPictures.Pick(i, ZvonecStav1, ZvonecStav2, ZvonecStav3, ZvonecStav4, ZvonecStav5),
        UpgradePictureSet.Trojzubec => LevelPictures.Pick(i, TrojzubecStav1, TrojzubecStav2, TrojzubecStav3, TrojzubecStav4, TrojzubecStav5),
        UpgradePictureSet.Cervik => LevelPictures.Pick(i, CervikStav1, CervikStav2, CervikStav3, CervikStav4, CervikStav5),
        UpgradePictureSet.FiveSipka => LevelPictures.Pick(i, FiveSipkaStav1, FiveSipkaStav2, FiveSipkaStav3, FiveSipkaStav4, null),
        UpgradePictureSet.Trampolina => LevelPictures.Pick(i, TrampolinaStav1, TrampolinaStav2, TrampolinaStav3, TrampolinaStav4, TrampolinaStav5),
        UpgradePictureSet.TrojuholnikLeft => LevelPictures.Pick(i, TrojuholnikLeftStav1, TrojuholnikLeftStav2, TrojuholnikLeftStav3, TrojuholnikLeftStav4, TrojuholnikLeftStav5),
        UpgradePictureSet.TrojuholnikRight => LevelPictures.Pick(i, TrojuholnikRightStav1, TrojuholnikRightStav2, TrojuholnikRightStav3, TrojuholnikRightStav4, TrojuholnikRightStav5),
        UpgradePictureSet.Zasobnik => LevelPictures.Pick(i, ZasobnikStav1, ZasobnikStav2, ZasobnikStav3, ZasobnikStav4, null),
        UpgradePictureSet.PackaZatvarcka => PackaZatvarcka,
        UpgradePictureSet.DoubleUp => DoubleUp,
        _ => Medusa,
    };
}
