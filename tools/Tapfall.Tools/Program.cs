Console.Error.WriteLine("usage: tapfall-tools COMMAND"); return 2;
