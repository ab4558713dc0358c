global using System.Numerics;
global using CardRelay.Engine;
global using Random = CardRelay.Engine.Random;
