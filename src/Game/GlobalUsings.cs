// Game code names the engine's sprite plainly.
global using Sprite = AnimalPark.Engine.UI.Sprite;
