using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>
/// The coach's trigger watcher: every report of a coach collider inside a fuel, end-point or
/// parking zone fills that zone kind's bar; a full parking bar opens the job board of the city the
/// zone is named after. Every report counts, so two coach colliders in one zone fill twice as fast.
/// </summary>
public class PlayerCollission : Behaviour
{
    private const float FuelIncrement = 0.002f;
    private const float EndPointIncrement = 0.005f;
    private const float ParkingIncrement = 0.008f;

    public float complete_time;
    public CanavasMannager MyCanvasMannager;
    public SceneObject MyPetrolBar;
    public SceneObject MyStopBar;
    public SceneObject MyFinalStopBar;
    public float MyFuelValue;
    public float MyStopValue;
    public float MyFinalStopValue;

    public override void OnStart()
    {
        MyCanvasMannager = Find(DrivingObjectNames.CanvasMannager)?.Get<CanavasMannager>();
        MyPetrolBar = Find(DrivingObjectNames.PetrolBar);
        FillBar.Hide(MyPetrolBar);
        MyStopBar = Find(DrivingObjectNames.StopBar);
        FillBar.Hide(MyStopBar);
        MyFinalStopBar = Find(DrivingObjectNames.FinalStopBar);
        FillBar.Hide(MyFinalStopBar);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other == null) return;
        string tag = other.Object.Tag;

        if (tag == DrivingTags.Fuel && Fill(ref MyFuelValue, MyPetrolBar, FuelIncrement))
        {
            FillBar.Hide(MyPetrolBar);
            MyFuelValue = 0;
        }
        if (tag == DrivingTags.EndPoint && Fill(ref MyStopValue, MyStopBar, EndPointIncrement))
        {
            FillBar.Hide(MyStopBar);
            MyStopValue = 0;
        }
        if (tag == DrivingTags.Parking && Fill(ref MyFinalStopValue, MyFinalStopBar, ParkingIncrement))
        {
            CompleteStop(other.Object);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other == null) return;
        string tag = other.Object.Tag;
        if (tag == DrivingTags.Fuel)
        {
            FillBar.Hide(MyPetrolBar);
            MyFuelValue = 0;
        }
        if (tag == DrivingTags.EndPoint)
        {
            FillBar.Hide(MyStopBar);
            MyStopValue = 0;
        }
        if (tag == DrivingTags.Parking)
        {
            FillBar.Hide(MyFinalStopBar);
            MyFinalStopValue = 0;
        }
    }

    /// <summary>The city a parking zone stands for, by its object name; null for a name that stands for none.</summary>
    public static int? CityOfZone(string zoneName) => zoneName switch
    {
        "SwatParking" => 0,
        "PeshawarParking" => 1,
        "LahoreParking" => 2,
        "MurreeParking" => 3,
        "IslamabadParking" => 4,
        // Stops without jobs: the board opens with what it showed last.
        "RawalpindiParking" => 5,
        "QuettaParking" => 6,
        "DeraIsmailKhanParking" => 7,
        _ => null,
    };

    // Adds one report's worth, shows the bar at the new level; true when the bar is full.
    private static bool Fill(ref float progress, SceneObject bar, float increment)
    {
        progress += increment;
        FillBar.SetFill(bar, progress);
        FillBar.Show(bar);
        return progress >= 1f;
    }

    // This road does not freeze the coach; only the zones' own watchers do.
    private void CompleteStop(SceneObject zone)
    {
        if (CityOfZone(zone.Name) is int city) Prefs.SetInt(PrefKeys.City, city);
        FillBar.Hide(MyFinalStopBar);
        MyFinalStopValue = 0;
        MyCanvasMannager?.ParkingStartingStopFunction();
        zone.IsActive = false;
    }
}
