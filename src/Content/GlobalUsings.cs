global using System.Numerics;
global using CardRelay.Engine;
global using CardRelay.Game;
