global using System.Numerics;
global using Orchardly.Platform;
