/*
 * Gives the invention scenes in two forms: as compile-time constants for code that means one
 * particular scene, and as an array for code that works by index. The array is built once, when
 * the type's static fields are initialised, by taking the Scene of each InventionCatalogue entry
 * in the catalogue's own order. The constants play no part in that, so a renamed scene has to be
 * changed both here and in the catalogue. Moving or inserting a catalogue entry shifts the indexes
 * after it, and with them what already stored completion keys refer to.
 */
namespace Workshop.Core;

/// <summary>
/// The invention catalogue in menu order. The index into <see cref="FULL_INVENTION_ORDER"/> is the
/// invention index of the stored completion keys, the scene manager and the menu; the last entry
/// is the three-stage bonus invention.
/// </summary>
public static class BuildSettings
{
    /// <summary>
    /// The declaration order of these constants sets no index; Array.IndexOf on
    /// FULL_INVENTION_ORDER finds one, or -1 for a name the catalogue lacks.
    /// </summary>
    public const string INVENTION_SAILOR = "InventionSailor";
    public const string INVENTION_GUNGA_GUMMAN = "InventionGungaGumman";
    public const string INVENTION_CAKE3 = "InventionCake3";
    public const string INVENTION_FROSTY = "InventionFrosty";
    public const string INVENTION_AIRPLANE = "InventionAirplane";
    public const string INVENTION_PHONE = "InventionPhone";
    public const string INVENTION_SNOW_HOUSE = "InventionSnowHouse";
    public const string INVENTION_CLOCK = "InventionClock";
    public const string INVENTION_CARS = "InventionCars";
    public const string INVENTION_SWING = "InventionSwing";
    public const string INVENTION_EGG_ROLL = "InventionEggRoll";
    public const string INVENTION_JUICE_MACHINE = "InventionJuiceMachine";
    public const string INVENTION_TREE_BRIDGE = "InventionTreeBridge";
    public const string INVENTION_GHASTLY = "InventionGhastly";
    public const string INVENTION_KNIGHT = "InventionKnight";
    public const string INVENTION_ESCAPE = "InventionEscape";
    public const string INVENTION_LAUNDRY_DAY = "InventionLaundryDay";
    public const string INVENTION_OMELETTE = "InventionOmelette";
    public const string INVENTION_TRAIN = "InventionTrain";
    public const string INVENTION_WATER_THE_PLANT = "InventionWaterThePlant";
    public const string INVENTION_THUNDER = "InventionThunder";
    public const string INVENTION_CAT_BATH = "InventionCatBath";
    public const string INVENTION_HOUSE = "InventionHouse";
    public const string INVENTION_WATER_MADNESS = "InventionWaterMadness";
    public const string INVENTION_PIPES = "InventionPipes";
    public const string INVENTION_MOVING = "InventionMoving";
    public const string INVENTION_SEMESTER = "InventionSemester";
    public const string INVENTION_WAKE_HIM_UP = "InventionWakeHimUp";
    public const string INVENTION_ROBOT = "InventionRobot";
    public const string INVENTION_XMAS_TOWN = "InventionXmasTown";
    public const string INVENTION_WELL = "InventionWell";
    public const string INVENTION_CANNON_BARRAGE = "InventionCannonBarrage";
    public const string INVENTION_PINEAPPLE = "InventionPineapple";
    public const string INVENTION_ELECTRIC = "InventionElectric";
    public const string INVENTION_SNOW = "InventionSnow";
    public const string INVENTION_WATER_SLIDE = "InventionWaterSlide";
    /// <summary>
    /// The value does not follow from the constant's name as it does for the others: BONUS goes
    /// with InventionFinale, so use the constant rather than building the scene name.
    /// </summary>
    public const string INVENTION_BONUS = "InventionFinale";

    /// <summary>The scenes in menu order, from the catalogue file (the constants above name the same scenes).</summary>
    public static readonly string[] FULL_INVENTION_ORDER = [.. InventionCatalogue.Entries.Select(e => e.Scene)];
}
