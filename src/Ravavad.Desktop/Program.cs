// The desktop window arrives with the renderer; until then the executable says so.
Console.Error.WriteLine("Ravavad Drive: the window is not built yet.");
return 1;
