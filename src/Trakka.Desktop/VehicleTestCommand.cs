/*
 * Prints driving figures as a Markdown table and returns 0, or 2 for an unknown vehicle name. Run
 * takes its names from the catalogue, narrows them to one on request, then has DrivingTrials
 * measure each. Rows are written one by one, so an exception midway leaves the earlier rows in the
 * output.
 */
using System.Globalization;
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;

namespace Trakka.Desktop;

/// <summary>The vehicle-test command: the driving figures of every vehicle (or one), as a table.</summary>
internal static class VehicleTestCommand
{
    public static int Run(string? vehicle, TextWriter output, TextWriter errors)
    {
        VehicleCatalog.Register();
        IReadOnlyList<string> names = VehicleCatalog.Names;
        if (vehicle != null)
        {
            // Case is ignored, but the match carries the catalogue's own spelling, which the
            // trials and the row then use.
            var match = names.FirstOrDefault(n => string.Equals(n, vehicle, StringComparison.OrdinalIgnoreCase));
            if (match == null)
            {
                errors.WriteLine($"Trakka: there is no vehicle '{vehicle}'; the vehicles are {string.Join(", ", names)}.");
                return 2;
            }
            names = [match];
        }

        output.WriteLine("| vehicle | 0-100 km/h | top speed (design) | braking from | stop time | stop distance | yaw in stop | 60 m corner | handbrake slip | parked creep | barrier | lean / body roll | 1.4 km from rest: road / grass / sand |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var name in names)
        {
            var r = DrivingTrials.Run(name);
            // Cells must stay in step with the 13 header columns. The slip cell is already a
            // string when interpolated, so it needs its own invariant culture; NaN becomes "n/a".
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Vehicle} | {r.ZeroToHundred:0.00} s | {r.TopSpeedReached:0} km/h ({r.DesignTopSpeed:0}) | {r.BrakeStartSpeed:0} km/h | {r.BrakeTime:0.00} s | {r.BrakeDistance:0.0} m | {r.BrakeYawChange:0.0}° | {r.CorneringSpeed:0} km/h | {(float.IsNaN(r.DriftSlip) ? "n/a" : r.DriftSlip.ToString("0.00", CultureInfo.InvariantCulture))} | {r.ParkedCreep:0.000} cm | {(r.BarrierHeld ? "held" : "passed through")} | {r.MaxLean:0.0}° / {r.MaxBodyRoll:0.0}° | {DrivingTrials.SurfaceRun(name, DrivingTrials.RoadLane):0} / {DrivingTrials.SurfaceRun(name, DrivingTrials.GrassLane):0} / {DrivingTrials.SurfaceRun(name, DrivingTrials.SandLane):0} km/h |"));
        }
        return 0;
    }
}
