using Coachline.Game.State;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Coaches;
using Coachline.Game.Menu;
using Coachline.Game.View;
using Coachline.Game.Scenes.Gameplay;
using System.Numerics;

namespace Coachline.Game.Scenes.Menu;

/// <summary>
/// Builds "MainMenu", the scene the game opens with: the garage showroom with the catalogue's
/// coaches on a turntable, the menu controller with its panels, the click and music players,
/// and the ad manager. Runs on the main thread when the scene loads.
/// </summary>
public static class MainMenuScene
{
    
    /// <summary>Labels of the four start points, in start-point order (the driving scene's depots).</summary>
    public static IReadOnlyList<string> DepotNames => MainMenuUi.DepotNames;

    /// <summary>Yaw of the coaches when the scene loads: front towards the camera, door side in view.</summary>
    public const float CoachStartYawDegrees = 125f;

    public static void Register(SceneRegistry r) => r.Register(SceneNames.MainMenu, Build);

    public static void Build(Scene s)
    {
        Showroom.Build(s);

        var m = s.Create("MainMenuMannager").Attach<MainMenuMannager>();

        var clickObject = s.Create("MyMusicMannager");
        var clickSource = clickObject.Attach<SoundSource>();
        var click = clickObject.Attach<MyMusicMannager>();
        click.MyAudioSource = clickSource;
        click.MyClickSound = MenuSounds.Click();

        m.MyAudioSource = (SoundSource)s.Create("MyAudioSource").Attach(new SoundSource
        {
            Clip = MenuSounds.Music(),
            Loop = true,
            IsMusic = true,
            Volume = 0.6f,
            PlayOnStart = true,
        });

        BuildCoaches(s, m);
        new MainMenuUi(s, m, click).Build();
        BuildCamera(s, m.GeragePannel);

        AdsManagerObject.Build(s);

        // The driving world takes the longest to build: it is made on the thread pool while the
        // player looks at the menu, so starting a drive only places it. It starts once the menu
        // is built, so that it does not slow the menu down.
        if (s.Runtime.App.PrepareInBackground) DrivingSceneParts.Of(s.Runtime).Prepare();
    }

    private static void BuildCoaches(Scene s, MainMenuMannager m)
    {
        var catalogue = CoachCatalogue.Current;
        var turntable = s.Create("BikeInitailPos");
        turntable.Transform.LocalPosition = new Vector3(0, Showroom.TurntableTop, 0);
        m.BikeInitailPos = turntable;

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CoachStartYawDegrees * MathF.PI / 180f);
        SceneObject Model(string name, int index)
        {
            var o = s.Create(name, turntable);
            o.Transform.LocalRotation = yaw;
            CoachModel.Build(s, index, o);
            o.Attach<BusRotation>();
            o.IsActive = false;
            return o;
        }

        // The garage's models are named by their ownership keys; the display copies are not, so
        // finding a coach by its key always finds the garage's.
        m.BikeArray = new SceneObject[catalogue.Count];
        var displays = new SceneObject[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            m.BikeArray[i] = Model(catalogue[i].Name, i);
            displays[i] = Model("ShowroomCoach" + i, i);
        }

        m.BusNumberOneMaterial = catalogue[0].BodyMaterials.ToArray();
        m.BusNumberTwoMaterial = catalogue[1].BodyMaterials.ToArray();
        m.BusNumberThreeMaterial = catalogue[2].BodyMaterials.ToArray();
        m.BusNumberFourMaterial = catalogue[3].BodyMaterials.ToArray();
        m.BusNumberFiveMaterial = catalogue[4].BodyMaterials.ToArray();
        m.BusNumberOneTexture = catalogue[0].Liveries.ToArray();
        m.BusNumberTwoTexture = catalogue[1].Liveries.ToArray();
        m.BusNumberThreeTexture = catalogue[2].Liveries.ToArray();
        m.BusNumberFourTexture = catalogue[3].Liveries.ToArray();
        m.BusNumberFiveTexture = catalogue[4].Liveries.ToArray();

        var display = s.Create("ShowroomDisplay").Attach<ShowroomDisplay>();
        display.GarageCoaches = m.BikeArray;
        display.Displays = displays;
    }

    private static void BuildCamera(Scene s, SceneObject garagePanel)
    {
        var o = s.Create("MenuCamera");
        var cam = o.Attach<Camera>();
        cam.FieldOfView = 45f;
        cam.Near = 0.3f;
        cam.Far = 200f;
        o.Attach<ListeningPoint>();
        var view = o.Attach<ShowroomCamera>();
        view.GaragePanel = garagePanel;
        // Off to the side while the menu column is up, so the turntable sits in the free space.
        view.MenuPosition = new Vector3(-4.8f, 3.6f, 16.5f);
        view.MenuTarget = new Vector3(-4.8f, 1.3f, 0f);
        view.GaragePosition = new Vector3(0f, 3.7f, 15f);
        view.GarageTarget = new Vector3(0f, 1.2f, 0f);
        o.Transform.Position = view.MenuPosition;
        o.Transform.LookAt(view.MenuTarget);
    }
}
