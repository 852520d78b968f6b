// What nearly every bench names: vectors and the engine.
global using System.Numerics;
global using Whirlwind.Engine;
