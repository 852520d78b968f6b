// What nearly every test here names: vectors, the engine and the test framework.
global using System.Numerics;
global using Whirlwind.Engine;
global using Xunit;
