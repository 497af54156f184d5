// the namespaces of the game layer and of the desktop window, one per folder, used throughout
global using Checkpoint.Game.Autoplay;
global using Checkpoint.Game.Cameras;
global using Checkpoint.Game.Cars;
global using Checkpoint.Game.Flow;
global using Checkpoint.Game.Hud;
global using Checkpoint.Desktop.Rendering;
global using Checkpoint.Desktop.Window;
