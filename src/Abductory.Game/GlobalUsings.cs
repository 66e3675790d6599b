global using System.Numerics;
global using Abductory.Engine;
global using Random = Abductory.Engine.Random;
