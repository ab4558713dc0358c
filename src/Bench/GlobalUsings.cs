global using System.Numerics;
global using Random = CardRelay.Engine.Random;
