Console.WriteLine("Trilane Dash");
