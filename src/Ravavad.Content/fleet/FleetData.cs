/*
 * Loads the garage's vehicles from embedded JSON and refuses the whole file at the first fault.
 * The first use of All runs LoadEmbedded, which passes the text to Parse; Parse checks the outer
 * structure, then gives each list item to an EntryReader that turns it into a FleetEntry. Within
 * an entry, small typed readers check presence, type and range, and Read and ReadEngine then
 * compare fields with each other. Checks on the whole list, such as unique keys and garage order,
 * stay in Parse. All faults go out as FleetDataException.
 */
using System.Globalization;
using System.Text.Json;

namespace Ravavad.Content.Fleet;

/// <summary>A fault in the fleet data: the message names the file, the entry and the field.</summary>
public sealed class FleetDataException(string message) : Exception(message);

/// <summary>
/// The fleet of the garage, read from the embedded data file and checked as it is read. Every
/// fault names its entry by index and key and the field by its path ("engine.gearRatios[2]"),
/// so a designer can find it in the file at once.
/// </summary>
public static class FleetData
{
    /// <summary>
    /// Must equal the resource's name in the assembly, case included; otherwise no stream is found
    /// and LoadEmbedded throws.
    /// </summary>
    public const string ResourceName = "Ravavad.Content.data.fleet.json";
    /// <summary>
    /// Only names the file in fault messages; nothing is opened by this name.
    /// </summary>
    public const string FileName = "fleet.json";

    /// <summary>The garage's models in order; a car's index is its place in this list.</summary>
    public static readonly string[] GarageKeys =
    [
        "ATR", "Ziyelo", "Ciada", "Folzwagen", "Wiigo", "RavavadBus", "Metzan", "CiadaCop", "WagenUnion", "Koromo",
        "Formula", "Ciada3110", "Ciada1010", "Ciada3110Militia", "Ciada1010Militia", "KoromoSolace", "ATRWSP", "MaxiConnor", "AyYildiz", "CiadaTaxi",
        "Ciada1010Taxi", "Vantor", "LibertyPoliceCruiser", "LibertyTaxiCruiser", "LibertyGrandCruiser", "CiadaTrueno", "CiadaJan", "CiadaCom", "CiadaJanW", "ZiyeloMilitary",
        "ZiyeloPolice", "ZiyeloTaxi", "KoromoCelestia", "UlmarKoromoCelestia", "WiigoMascot", "KoromoMedical", "MetzanRunner", "MetzanAustriaRunner", "Peterman", "PetermanSimple",
        "NishiKUJAPAN", "NishiKUTHX", "A2000Wiigo", "A2000Charis", "A1971ZhigaMedved", "A1966ZhigaMedvedKabrio", "WagenUnionHA6", "FuchuPremacy", "CiadaXander", "A1999Merztan",
    ];

    /// <summary>
    /// Threads that ask at the same time wait for a single load. A failed load is remembered too:
    /// each later read of All throws the same exception again instead of retrying.
    /// </summary>
    static readonly Lazy<IReadOnlyList<FleetEntry>> fleet = new(LoadEmbedded, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The game's fleet (read and checked once).</summary>
    public static IReadOnlyList<FleetEntry> All => fleet.Value;

    static IReadOnlyList<FleetEntry> LoadEmbedded()
    {
        using var stream = typeof(FleetData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new FleetDataException($"{FileName}: the data file is not embedded in the content assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), FileName, requireGarage: true);
    }

    /// <summary>
    /// Reads fleet data. With <paramref name="requireGarage"/> the file must hold exactly the
    /// garage's models in garage order.
    /// </summary>
    public static IReadOnlyList<FleetEntry> Parse(string json, string source, bool requireGarage)
    {
        JsonDocument doc;
        try
        {
            // Designers may leave comments and trailing commas in the file, which strict JSON
            // forbids.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FleetDataException($"{source}: not readable as data: {e.Message}");
        }
        // JSON elements are unusable once the document is disposed, so an entry must hold only
        // values copied out of it, such as strings, numbers and arrays.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because looking up a property on anything but an object
            // throws an exception of another type, which would escape without naming the file.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("vehicles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FleetDataException($"{source}: field 'vehicles': expected a list of vehicles");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("vehicles" or "_about"))
                    throw new FleetDataException($"{source}: field '{p.Name}': unknown field; the file holds 'vehicles' (and an '_about' note)");
            var entries = new List<FleetEntry>(list.GetArrayLength());
            // Keys compare exactly, so two keys that differ only in case count as different.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var entry = new EntryReader(source, index, item).Read();
                // Tested after the entry is read, so the fault names the second of the two
                // entries.
                if (!keys.Add(entry.Key)) throw new FleetDataException($"{source}: entry {index} ({entry.Key}): field 'key': the key appears twice");
                entries.Add(entry);
                index++;
            }
            if (requireGarage)
            {
                // The counts must agree before the loop below, which uses one index for both
                // lists.
                if (entries.Count != GarageKeys.Length)
                    throw new FleetDataException($"{source}: field 'vehicles': {entries.Count} vehicles, the garage has {GarageKeys.Length}");
                // Position matters because a car's index is its place in GarageKeys. Two swapped
                // cars are reported at the first of the two places.
                for (int i = 0; i < entries.Count; i++)
                    if (entries[i].Key != GarageKeys[i])
                        throw new FleetDataException($"{source}: entry {i} ({entries[i].Key}): field 'key': the garage has '{GarageKeys[i]}' in this place");
            }
            return entries;
        }
    }

    /// <summary>Reads one vehicle, naming the field of every fault.</summary>
    sealed class EntryReader(string source, int index, JsonElement element)
    {
        /// <summary>
        /// Shown in faults until the real key is known.
        /// </summary>
        string key = "?";

        /// <summary>
        /// Builds the exception but leaves the throw to the caller, so the compiler sees that the
        /// path ends there.
        /// </summary>
        FleetDataException Fault(string field, string problem) =>
            new($"{source}: entry {index} ({key}): field '{field}': {problem}");

        /// <summary>
        /// Reads fields in a fixed order and stops at the first fault. Comparisons between fields
        /// come after the range checks of the fields involved, so they can rely on sane values.
        /// </summary>
        public FleetEntry Read()
        {
            if (element.ValueKind != JsonValueKind.Object) throw Fault("", "expected an object");
            // The key first, so that even a misspelt field is reported with its car.
            if (element.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String && k.GetString() is { Length: > 0 } given) key = given;
            OnlyKnown(element, "", EntryFields);
            // The early look above passes over a missing or wrongly typed key; this strict read
            // reports it.
            key = String(element, "key", "key");
            // Puts the placeholder back, so that the message does not show an empty pair of
            // brackets.
            if (key.Length == 0) { key = "?"; throw Fault("key", "must not be empty"); }
            string name = String(element, "name", "name");
            if (name.Length == 0) throw Fault("name", "must not be empty");
            // A fraction is cut off, so 1999.7 becomes 1999.
            int year = (int)Number(element, "year", "year", 1900, 2100);
            // The tag may be left out or null and is then empty, which the character check lets
            // through. A tag of another type, such as a number, is still a fault.
            string tag = element.TryGetProperty("tag", out var t) && t.ValueKind != JsonValueKind.Null ? String(element, "tag", "tag") : "";
            foreach (var c in tag)
                if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9')) throw Fault("tag", $"'{tag}' holds a character other than letters and digits");
            var body = Enum<BodyType>(element, "body", "body");
            var livery = Enum<Livery>(element, "livery", "livery");
            var paint = Colour(element, "paint", "paint");
            var accent = Colour(element, "accent", "accent");
            bool paintPanel = Bool(element, "paintPanel", "paintPanel");

            var d = Object(element, "dimensions", "dimensions");
            OnlyKnown(d, "dimensions.", DimensionFields);
            var dims = new Dimensions(
                Number(d, "length", "dimensions.length", 1, 20),
                Number(d, "width", "dimensions.width", 0.5f, 3),
                Number(d, "height", "dimensions.height", 0.7f, 4.5f),
                Number(d, "wheelbase", "dimensions.wheelbase", 0.8f, 10),
                Number(d, "track", "dimensions.track", 0, 2.6f),
                Number(d, "wheelRadius", "dimensions.wheelRadius", 0.15f, 0.7f),
                Number(d, "rideHeight", "dimensions.rideHeight", 0.02f, 0.6f),
                Number(d, "originHeight", "dimensions.originHeight", 0, 4));
            // Strictly shorter, so some overhang remains for CarParts.Axles to share between front
            // and rear.
            if (dims.Wheelbase >= dims.Length) throw Fault("dimensions.wheelbase", $"{Fmt(dims.Wheelbase)} m does not fit in a length of {Fmt(dims.Length)} m");
            if (dims.Track >= dims.Width) throw Fault("dimensions.track", $"{Fmt(dims.Track)} m does not fit in a width of {Fmt(dims.Width)} m");
            // Compares the wheel's diameter with the car: a radius of 0.35 needs a height above
            // 0.7.
            if (2 * dims.WheelRadius >= dims.Height) throw Fault("dimensions.wheelRadius", $"wheels of {Fmt(dims.WheelRadius)} m radius are taller than the car");
            // The body must fill more than half the height: a car 1.4 high needs a ride height
            // below 0.7.
            if (dims.RideHeight >= dims.Height / 2) throw Fault("dimensions.rideHeight", $"{Fmt(dims.RideHeight)} m leaves no room for the body");
            if (dims.OriginHeight > dims.Height + 0.5f) throw Fault("dimensions.originHeight", $"{Fmt(dims.OriginHeight)} m lies far above the car's roof");
            bool twoWheels = body == BodyType.Motorcycle;
            // A fault when just one of the two holds: a motorcycle with a track, or another body
            // without one. The exact comparison with 0 works because the file's 0 is read as
            // exactly 0.
            if (twoWheels != (dims.Track == 0)) throw Fault("dimensions.track", twoWheels ? "a motorcycle has a track of 0" : "a car with four wheels needs a track above 0");

            float mass = Number(element, "mass", "mass", 50, 40000);
            var engine = ReadEngine(Object(element, "engine", "engine"));
            var steering = Points(element, "steeringCurve", "steeringCurve", 0, 400, 0, 70);
            float brake = Number(element, "brakePower", "brakePower", 1, 100000);
            var w = Object(element, "wheels", "wheels");
            OnlyKnown(w, "wheels.", WheelFields);
            var wheels = new WheelTuning(
                Number(w, "spring", "wheels.spring", 1000, 2000000),
                Number(w, "damper", "wheels.damper", 10, 200000),
                Number(w, "suspensionDistance", "wheels.suspensionDistance", 0.02f, 1),
                Number(w, "forwardStiffness", "wheels.forwardStiffness", 0.1f, 5),
                Number(w, "sidewaysStiffness", "wheels.sidewaysStiffness", 0.1f, 5));
            bool antiRollBar = Bool(element, "antiRollBar", "antiRollBar");
            // Required only when the bar is fitted. Without it the result is 0, and an antiRoll
            // value in the file is neither checked nor used.
            float antiRoll = antiRollBar ? Number(element, "antiRoll", "antiRoll", 1, 200000) : 0;
            if (antiRollBar && twoWheels) throw Fault("antiRollBar", "a motorcycle has no anti-roll bar");
            var beacon = Enum<BeaconPattern>(element, "beacon", "beacon");
            var siren = Enum<SirenKind>(element, "siren", "siren");
            if (twoWheels && beacon != BeaconPattern.None) throw Fault("beacon", "a motorcycle carries no beacon bar");

            return new FleetEntry(index, key, name, year, tag, body, livery, paint, accent, paintPanel, dims, mass, engine, steering, brake, wheels, antiRollBar, antiRoll, beacon, siren);
        }

        /// <summary>
        /// Checks each engine value alone and then against the others, so that the automatic shift
        /// points fit the ratios, idle and red line.
        /// </summary>
        EngineTuning ReadEngine(JsonElement e)
        {
            OnlyKnown(e, "engine.", EngineFields);
            float power = Number(e, "motorPower", "engine.motorPower", 1, 3000);
            float redLine = Number(e, "redLine", "engine.redLine", 1000, 25000);
            float idle = Number(e, "idleRPM", "engine.idleRPM", 101, 6000);
            // At least 200 rpm must lie between idle and red line: with a red line of 1000, an
            // idle of 800 is refused and 799 passes.
            if (idle + 200 >= redLine) throw Fault("engine.idleRPM", $"{Fmt(idle)} rpm leaves no range below the red line of {Fmt(redLine)}");
            var ratios = Numbers(e, "gearRatios", "engine.gearRatios", 0.1f, 15);
            // Ratios must fall from gear to gear, and equal neighbours are refused. The shift
            // check below relies on this, since it makes each up-shift lower the revs.
            for (int i = 1; i < ratios.Length; i++)
                if (ratios[i] >= ratios[i - 1]) throw Fault($"engine.gearRatios[{i}]", $"{Fmt(ratios[i])} must be below the ratio before it ({Fmt(ratios[i - 1])})");
            float diff = Number(e, "differentialRatio", "engine.differentialRatio", 0.5f, 15);
            float up = Number(e, "increaseGearRPM", "engine.increaseGearRPM", 200, 25000);
            float down = Number(e, "decreaseGearRPM", "engine.decreaseGearRPM", 0, 25000);
            // Shifting up may come slightly past the red line, by a tenth: with 6000, up to 6600
            // is accepted.
            if (up > redLine * 1.1f) throw Fault("engine.increaseGearRPM", $"{Fmt(up)} rpm lies beyond the red line of {Fmt(redLine)}");
            if (down <= idle) throw Fault("engine.decreaseGearRPM", $"{Fmt(down)} rpm must lie above idle ({Fmt(idle)})");
            // After an up-shift the engine falls by the ratio step; landing below the down-shift
            // threshold would shift straight back down, for ever.
            for (int i = 1; i < ratios.Length; i++)
            {
                // With up = 6000 and ratios 3 and 2, the engine falls to 6000 * 2 / 3 = 4000 rpm,
                // so a down threshold of 3999 passes and 4000 is refused, naming gear 2 (i = 1).
                // As ratios fall, this also keeps down below up whenever there are two gears or
                // more; with one gear the loop does not run.
                float after = up * ratios[i] / ratios[i - 1];
                if (after <= down)
                    throw Fault("engine.decreaseGearRPM", $"{Fmt(down)} rpm lies above the {Fmt(after)} rpm the engine falls to after shifting into gear {i + 1}");
            }
            float changeTime = Number(e, "changeGearTime", "engine.changeGearTime", 0.05f, 3);
            var curve = Points(e, "powerCurve", "engine.powerCurve", 0, 3, 0, 1.5f);
            return new EngineTuning(power, redLine, idle, ratios, diff, up, down, changeTime, curve);
        }

        // The fields a vehicle may have: any other is a typing mistake that would silently lose
        // the value it was meant to set ("tga" for "tag"), so it is an error.
        static readonly string[] EntryFields =
        [
            "key", "name", "year", "tag", "body", "livery", "paint", "accent", "paintPanel", "dimensions", "mass", "engine",
            "steeringCurve", "brakePower", "wheels", "antiRollBar", "antiRoll", "beacon", "siren",
        ];
        /// <summary>
        /// A new field must be added both to its list and to the code that reads it. OnlyKnown runs
        /// before the values are read, so a name absent from the list is refused even if a reader
        /// exists for it.
        /// </summary>
        static readonly string[] DimensionFields = ["length", "width", "height", "wheelbase", "track", "wheelRadius", "rideHeight", "originHeight"];
        static readonly string[] EngineFields =
            ["motorPower", "redLine", "idleRPM", "gearRatios", "differentialRatio", "increaseGearRPM", "decreaseGearRPM", "changeGearTime", "powerCurve"];
        static readonly string[] WheelFields = ["spring", "damper", "suspensionDistance", "forwardStiffness", "sidewaysStiffness"];

        /// <summary>
        /// Names must match exactly, so "Mass" is unknown. The prefix serves twice: with "engine."
        /// a stray "redline" is reported as field 'engine.redline', and the message then lists the
        /// engine fields. obj must already be known to be an object.
        /// </summary>
        void OnlyKnown(JsonElement obj, string prefix, string[] known)
        {
            foreach (var p in obj.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Fault(prefix + p.Name, $"unknown field; a vehicle's {(prefix.Length == 0 ? "fields" : prefix.TrimEnd('.') + " fields")} are {string.Join(", ", known)}");
        }

        /// <summary>
        /// Looks up name but reports field, the full path from the vehicle. An explicit null counts
        /// as missing.
        /// </summary>
        JsonElement Get(JsonElement obj, string name, string field)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw Fault(field, "missing");
            return v;
        }

        JsonElement Object(JsonElement obj, string name, string field)
        {
            var v = Get(obj, name, field);
            if (v.ValueKind != JsonValueKind.Object) throw Fault(field, "expected an object");
            return v;
        }

        /// <summary>
        /// Empty text is accepted here; callers that need content test the length themselves.
        /// </summary>
        string String(JsonElement obj, string name, string field)
        {
            var v = Get(obj, name, field);
            if (v.ValueKind != JsonValueKind.String) throw Fault(field, "expected text");
            return v.GetString()!;
        }

        /// <summary>
        /// Takes only the JSON literals; the text "true" is refused.
        /// </summary>
        bool Bool(JsonElement obj, string name, string field)
        {
            var v = Get(obj, name, field);
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fault(field, "expected true or false");
            return v.GetBoolean();
        }

        /// <summary>
        /// Both bounds are included.
        /// </summary>
        float Number(JsonElement obj, string name, string field, float min, float max) => Value(Get(obj, name, field), field, min, max);

        float Value(JsonElement v, string field, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) throw Fault(field, "expected a number");
            // The range is tested as a double, before narrowing to float. The finite test catches
            // a literal too large for a double, such as 1e999, which can be read as infinity.
            if (!double.IsFinite(d) || d < min || d > max) throw Fault(field, $"{Fmt((float)d)} lies outside {Fmt(min)}..{Fmt(max)}");
            return (float)d;
        }

        /// <summary>
        /// Each value goes through Value with its index in the path, so a bad third ratio is
        /// reported as engine.gearRatios[2]. One value is enough.
        /// </summary>
        float[] Numbers(JsonElement obj, string name, string field, float min, float max)
        {
            var v = Get(obj, name, field);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(field, "expected a list of numbers");
            if (v.GetArrayLength() == 0) throw Fault(field, "must hold at least one value");
            var result = new float[v.GetArrayLength()];
            int i = 0;
            foreach (var x in v.EnumerateArray()) { result[i] = Value(x, $"{field}[{i}]", min, max); i++; }
            return result;
        }

        /// <summary>
        /// Reads a curve as [x, y] pairs with separate limits for each axis.
        /// </summary>
        CurvePoint[] Points(JsonElement obj, string name, string field, float minX, float maxX, float minY, float maxY)
        {
            var v = Get(obj, name, field);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(field, "expected a list of [x, y] points");
            if (v.GetArrayLength() < 2) throw Fault(field, "needs at least two points");
            var result = new CurvePoint[v.GetArrayLength()];
            int i = 0;
            foreach (var p in v.EnumerateArray())
            {
                string f = $"{field}[{i}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw Fault(f, "expected a point [x, y]");
                result[i] = new CurvePoint(Value(p[0], f + ".x", minX, maxX), Value(p[1], f + ".y", minY, maxY));
                // x must rise strictly, so each x has just one y: in [[0, 35], [60, 20], [60, 10]]
                // the last point is refused at [2].x.
                if (i > 0 && result[i].X <= result[i - 1].X) throw Fault(f + ".x", $"{Fmt(result[i].X)} must be above the point before it ({Fmt(result[i - 1].X)})");
                i++;
            }
            return result;
        }

        /// <summary>
        /// Compares with the names one by one, ignoring case, rather than using the library's
        /// parser, which would also accept numbers such as "3".
        /// </summary>
        T Enum<T>(JsonElement obj, string name, string field) where T : struct, System.Enum
        {
            string s = String(obj, name, field);
            foreach (var value in System.Enum.GetValues<T>())
                if (string.Equals(value.ToString(), s, StringComparison.OrdinalIgnoreCase)) return value;
            throw Fault(field, $"'{s}' is none of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
        }

        Color Colour(JsonElement obj, string name, string field)
        {
            string s = String(obj, name, field);
            // Only a format error becomes a fault with the field's name; any other exception
            // passes through unchanged.
            try { return Color.FromHex(s); }
            catch (FormatException) { throw Fault(field, $"'{s}' is not a colour of the form #RRGGBB"); }
        }

        /// <summary>
        /// Uses a decimal point whatever the computer's language, so numbers in messages look as
        /// they do in the file. At most three decimals are shown.
        /// </summary>
        static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
