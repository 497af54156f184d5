// the namespaces of the game layer and of the desktop window, one per folder, used throughout
global using Checkpoint.Game.Autoplay;
global using Checkpoint.Game.Flow;
global using Checkpoint.Desktop.Rendering;
global using Checkpoint.Desktop.Window;
