// the game layer's namespaces, one per folder, are used throughout
global using Checkpoint.Game.Ads;
global using Checkpoint.Game.Autoplay;
global using Checkpoint.Game.Cameras;
global using Checkpoint.Game.Cars;
global using Checkpoint.Game.Documents;
global using Checkpoint.Game.Events;
global using Checkpoint.Game.Flow;
global using Checkpoint.Game.Hud;
global using Checkpoint.Game.Telemetry;
global using Checkpoint.Game.Review;
