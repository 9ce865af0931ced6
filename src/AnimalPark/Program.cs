Console.WriteLine("Animal Park");
