global using System.Numerics;
global using Ravavad.Platform.Core;
global using Ravavad.Platform.Loop;
global using Ravavad.Platform.Maths;
global using Ravavad.Platform.Scenes;
global using Ravavad.Platform.Storage;
global using Ravavad.Content.Geometry;
global using Ravavad.TestSupport;
