// What nearly every test here names: vectors, the engine, the test framework, the fixtures, and the game's common
// namespaces. Kept at the top level, outside any namespace, so "System" always means the framework's own (see the
// game's Infrastructure.System).
global using System.Numerics;
global using Components.GamePlay;
global using Components.UI.View.Screen;
global using Data;
global using Entitys;
global using Infrastructure.System;
global using Managers;
global using Whirlwind.Engine;
global using Whirlwind.Game.Tests.Support;
global using Xunit;
