// The namespaces every test here may use, in one place.
global using System.Numerics;
global using System.Reflection;
global using Coachline.Ads;
global using Coachline.Engine;
global using Coachline.Game.Ads;
global using Coachline.Game.Coaches;
global using Coachline.Game.Driving;
global using Coachline.Game.Menu;
global using Coachline.Game.Scenes;
global using Coachline.Game.Scenes.Gameplay;
global using Coachline.Game.Scenes.Menu;
global using Coachline.Game.State;
global using Coachline.Game.Tests.Menu;
global using Coachline.Game.Tests.TestSupport;
global using Coachline.Game.View;
global using Coachline.Game.World;
global using Coachline.Vehicle;
