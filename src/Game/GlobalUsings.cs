global using Boltwork.Platform;
global using System.Numerics;
global using utils;
