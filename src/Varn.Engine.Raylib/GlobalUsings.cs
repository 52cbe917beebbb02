global using System.Globalization;
global using System.Numerics;
global using Raylib_cs;
global using EngineColor = Varn.Engine.Color;
global using RlColor = Raylib_cs.Color;
