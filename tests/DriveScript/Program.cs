using System.Globalization;
using Vireo.VehicleLab;

// Prints the fingerprint of the scripted drive for the jeep given as the first argument.
var jeep = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
Console.WriteLine(ScriptedDrive.Run(jeep).ToString("x16", CultureInfo.InvariantCulture));
