/*
 * Builds the city block by block, each as raised pavement filled with a park, the town hall or a
 * ring of buildings, then dressed with lamps, trees and street furniture. BuildBlock drives it
 * all: it reseeds by block name, opens one batch for ordinary geometry and one for lit windows,
 * lets a filler method add to them, and flushes them at the end. BuildLots divides the ground and
 * hands each lot to Building, which the town hall reuses for its main hall. Sizes that end up in
 * colliders come from Rand and Chance, whose calls here never depend on quality; the
 * quality-dependent draws use the Deco helpers.
 */
namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>
    /// Storey height in metres. BuildLots rounds building heights to it and Building spaces window
    /// rows by it, so the two stay in step only while both use this value.
    /// </summary>
    const float Floor = 3.2f;

    /// <summary>Blocks given over to parks (by block centre); the rest are built up.</summary>
    static readonly Vector2[] Parks = { new(-40, 120), new(120, -120), new(-200, -40), new(120, 200) };
    /// <summary>The old town hall's block.</summary>
    static readonly Vector2 TownHall = new(40, -40);

    enum Roof { Flat, Gable, Crown }

    /// <summary>One city block: raised pavement with its kerb, buildings or a park, lamps and street furniture.</summary>
    void BuildBlock(int i, int j)
    {
        // Reads the entries after i and j as well, so both indices must stop one short of the
        // last.
        float x0 = S[i] + H, x1 = S[i + 1] - H, z0 = S[j] + H, z1 = S[j + 1] - H;
        var c = new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f);
        string name = $"Block {i},{j}";
        Reseed(name);
        var m = NewBatch(name);
        var lit = NewBatch(name + " Lit Windows", litWindowMaterial, shadows: false);
        float pw = CityLayout.PavementWidth;

        PavementSlab(m.b, x0, z0, x1, z1);
        Slab(name + " Pavement", new Vector2(x0, z0), new Vector2(x1, z1), K);

        // The centre must equal a listed one exactly, with no tolerance. If the street grid moves,
        // the lists of parks and the town hall must move with it, or those blocks are silently
        // filled with ordinary buildings.
        bool park = Array.IndexOf(Parks, c) >= 0;
        if (park) BuildPark(m, x0 + pw, z0 + pw, x1 - pw, z1 - pw);
        else if (c == TownHall) BuildTownHall(m.b, lit.b, x0 + pw, z0 + pw, x1 - pw, z1 - pw);
        else BuildLots(m.b, lit.b, x0 + pw, z0 + pw, x1 - pw, z1 - pw, MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)));

        // Street furniture on the four pavements, each side facing its street.
        var lamps = new LampSet(this, name);
        // Taken from the X extent but used for all four sides, so the placing relies on the block
        // being as deep as it is wide.
        float half = (x1 - x0) * 0.5f;
        var centre = new Vector3(c.X, K, c.Y);
        // Distance from the city's middle is the larger of the two axes, as for BuildLots: a block
        // centred on (40, -40) measures 40 and gets no street trees, one on (40, 120) measures 120
        // and does.
        bool leafy = MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) > 60f || park;
        for (int side = 0; side < 4; side++)
        {
            float face = side * 90f;
            // Measures t along the street from the middle of the side, and fromKerb inwards from
            // the block's edge.
            Vector3 At(float t, float fromKerb) => WorldKit.Local(centre, face, t, 0, half - fromKerb);
            bool Free(Vector3 p) => !NearStop(p.X, p.Z);
            foreach (float t in new[] { -22f, 0f, 22f })
                if (At(t, 0.6f) is var p && Free(p)) lamps.Add(p, face);
            if (leafy)
                foreach (float t in new[] { -11f, 11f })
                    if (At(t, 1.9f) is var p && Free(p)) StreetTree(m.b, p, Rand(0.85f, 1.1f));
            // Picked by arithmetic, not by a random draw, so neighbouring sides always differ. For
            // i = 1, j = 2 the sum starts at 13, and the sides get hydrant, bench, bin, hydrant.
            int kind = (i * 7 + j * 3 + side) % 3;
            var spot = At(15.5f, kind == 2 ? 3.2f : 0.7f);
            if (!Free(spot)) continue;
            if (kind == 0) Bin(m, spot);
            else if (kind == 1) Hydrant(m, spot);
            else Bench(m, spot, face);
        }
        // Flushing comes last because the filler methods and the furniture above all write into
        // these same batches.
        m.Flush(root.transform);
        lit.Flush(root.transform);
        lamps.Flush(root.transform);
    }

    // ---- built-up blocks ---------------------------------------------------------------------

    /// <summary>Buildings round the edge of the block (corners and in-betweens) about a courtyard.</summary>
    void BuildLots(MeshBuilder b, MeshBuilder lit, float x0, float z0, float x1, float z1, float fromCentre)
    {
        // Depth of the building ring. Split needs at least 16 m between the corner lots, so the
        // area passed in must be at least 2 * 18 + 16 = 52 m each way.
        const float D = 18f;
        var lots = new List<(float x0, float z0, float x1, float z1)>
        {
            (x0, z0, x0 + D, z0 + D), (x1 - D, z0, x1, z0 + D), (x0, z1 - D, x0 + D, z1), (x1 - D, z1 - D, x1, z1),
        };
        // Fills the strip between two corner lots with one lot or two. a runs along the street and
        // b across it; alongX decides which of them becomes X. The cut stays 8 m from either end:
        // a strip from 0 to 30 is cut between 8 and 22, so no lot is narrower than 8 m.
        void Split(float a0, float a1, bool alongX, float b0, float b1)
        {
            if (Chance(0.5f)) { lots.Add(alongX ? (a0, b0, a1, b1) : (b0, a0, b1, a1)); return; }
            float mid = Rand(a0 + 8f, a1 - 8f);
            lots.Add(alongX ? (a0, b0, mid, b1) : (b0, a0, b1, mid));
            lots.Add(alongX ? (mid, b0, a1, b1) : (b0, mid, b1, a1));
        }
        Split(x0 + D, x1 - D, true, z0, z0 + D);
        Split(x0 + D, x1 - D, true, z1 - D, z1);
        Split(z0 + D, z1 - D, false, x0, x0 + D);
        Split(z0 + D, z1 - D, false, x1 - D, x1);

        // The courtyard behind the buildings: paved with a lawn, trees from medium quality up.
        WorldKit.Flat(b, x0 + D, z0 + D, x1 - D, z1 - D, K + 0.005f, WorldPalette.GrassDark);
        // No trees at quality 0, two at 1 and three at 2. RoundTree adds no collider, so what a
        // bus can hit stays the same.
        if (quality > 0)
            for (int k = 0; k < quality + 1; k++)
                RoundTree(b, new Vector3(Deco(x0 + D + 3, x1 - D - 3), K, Deco(z0 + D + 3, z1 - D - 3)), Deco(0.8f, 1.1f));

        foreach (var l in lots)
        {
            // Taken off every side, so neighbours stand 0.7 m apart and their walls never share a
            // plane, even with plinths 6 cm proud.
            const float gap = 0.35f;
            float lx0 = l.x0 + gap, lz0 = l.z0 + gap, lx1 = l.x1 - gap, lz1 = l.z1 - gap;
            // The order must match the faces array in Building, which reads it by the same index.
            // The test uses the lot's own bounds, before the gap is taken off; otherwise no side
            // would count as lying on the street.
            var street = new bool[4]; // -Z, +Z, -X, +X
            street[0] = l.z0 <= z0 + 0.01f; street[1] = l.z1 >= z1 - 0.01f;
            street[2] = l.x0 <= x0 + 0.01f; street[3] = l.x1 >= x1 - 0.01f;
            bool corner = (street[0] || street[1]) && (street[2] || street[3]);
            float h; Roof roof; bool tower;
            // Three zones by distance: towers in the centre, mid-rise blocks round it, low houses
            // outside.
            if (fromCentre < 60f)
            {
                tower = true;
                // Only corner lots can draw the tall range, so the highest towers stand at street
                // corners.
                h = corner && Chance(0.45f) ? Rand(48f, 78f) : Rand(22f, 46f);
                roof = Chance(0.5f) ? Roof.Crown : Roof.Flat;
            }
            else if (fromCentre < 150f)
            {
                tower = false;
                h = Rand(11f, 27f);
                roof = Chance(0.25f) ? Roof.Crown : Roof.Flat;
            }
            else
            {
                tower = false;
                h = Rand(7f, 15f);
                // Tests the height as drawn, before it is rounded to whole storeys below.
                roof = h < 12f && Chance(0.65f) ? Roof.Gable : Roof.Flat;
            }
            // Whole storeys plus 0.8 m, which makes Building fit exactly one window row per
            // storey. A draw of 13 gives 13 / 3.2 = 4.06, so 4 storeys and 13.6 m.
            h = MathF.Round(h / Floor) * Floor + 0.8f;
            var wall = Color.Hex(tower && Chance(0.75f) ? Pick(WorldPalette.TowerWalls) : Pick(WorldPalette.WarmWalls));
            Building(b, lit, lx0, lz0, lx1, lz1, h, wall, roof, tower, street, shops: !tower || Chance(0.5f));
        }
    }

    /// <summary>A building on a lot: walls, plinth, window rows, shop fronts on its street sides, a roof; and its collider.</summary>
    void Building(MeshBuilder b, MeshBuilder lit, float x0, float z0, float x1, float z1, float h, Color wall, Roof roof,
        bool ribbon, bool[] street, bool shops, float y0 = K)
    {
        // Stays at the top of the walls for all that is drawn, while h grows below by the gable's
        // rise or the crown's height so that the collider takes in the roof.
        float top = y0 + h;
        SlabSides(b, x0, z0, x1, z1, y0, top, wall);
        // The plinth stands 6 cm out, further than the glass at 3 cm, but ends at 0.6 m, below the
        // shop fronts (from 0.75 m) and the lowest windows (from 1 m).
        SlabSides(b, x0 - 0.06f, z0 - 0.06f, x1 + 0.06f, z1 + 0.06f, y0, y0 + 0.6f, wall * 0.72f);

        var glass = WorldPalette.Glass;
        // Low quality draws one strip of glass per storey and face in place of separate windows,
        // which saves most of the quads.
        bool bands = ribbon || quality == 0;
        // Same order as street: -Z, +Z, -X, +X.
        var faces = new (Vector3 n, Vector3 mid, float width)[]
        {
            (-Vector3.UnitZ, new((x0 + x1) * 0.5f, 0, z0), x1 - x0),
            (Vector3.UnitZ, new((x0 + x1) * 0.5f, 0, z1), x1 - x0),
            (-Vector3.UnitX, new(x0, 0, (z0 + z1) * 0.5f), z1 - z0),
            (Vector3.UnitX, new(x1, 0, (z0 + z1) * 0.5f), z1 - z0),
        };
        for (int f = 0; f < 4; f++)
        {
            var (n, mid, width) = faces[f];
            var right = Vector3.Cross(Vector3.UnitY, -n);
            // Held 3 cm off the wall so that glass and wall don't flicker through each other.
            var surface = mid + n * 0.03f;
            bool shopFront = shops && street[f];
            int firstFloor = shopFront ? 1 : 0;
            if (shopFront)
            {
                WallQuad(lit, surface + new Vector3(0, y0 + 1.9f, 0), n, width - 1.4f, 2.3f, WorldPalette.GlassLit);
                if (quality > 0)
                {
                    var awning = Color.Hex(DecoPick(new uint[] { 0xC8372D, 0x2E7D5B, 0x2F5F9E, 0xD9902F, 0x7A3E6F }));
                    var q = Rotation.LookRotation(n);
                    b.Wedge(mid + n * 0.75f + new Vector3(0, y0 + 3.35f, 0), new Vector3(width - 1f, 0.5f, 1.5f), awning,
                        q * Rotation.Euler(0, 180f, 0));
                }
            }
            // Has no upper bound of its own; the break below ends it. Behind a shop front it
            // starts a storey up, clear of glass and awning.
            for (int fl = firstFloor; ; fl++)
            {
                float wy = y0 + 1.0f + fl * Floor + 0.8f;
                // A row needs 0.9 m above its centre and another 0.9 m free below the roof. At h =
                // 13.6 the centres lie 1.8, 5.0, 8.2 and 11.4 m up; the next, at 14.6, is refused.
                if (wy + 0.9f > top - 0.9f) break;
                if (bands)
                {
                    var target = DecoChance(0.3f) ? lit : b;
                    WallQuad(target, surface + new Vector3(0, wy, 0), n, width - 1.2f, 1.55f, glass);
                    continue;
                }
                // As many windows as fit at 2.9 m or more apart, but at least one, then spread
                // evenly. A 17.3 m wall has 15.7 m to fill: 5 windows, 3.14 m apart, the third in
                // the middle.
                int count = Math.Max(1, (int)((width - 1.6f) / 2.9f));
                float step = (width - 1.6f) / count;
                for (int k = 0; k < count; k++)
                {
                    float along = -width * 0.5f + 0.8f + step * (k + 0.5f);
                    var p = surface + right * along + new Vector3(0, wy, 0);
                    var target = DecoChance(0.3f) ? lit : b;
                    WallQuad(target, p, n, 1.3f, 1.6f, glass);
                    if (quality == 2) WallQuad(b, p + n * 0.01f - new Vector3(0, 0.86f, 0), n, 1.5f, 0.14f, wall * 1.12f);
                }
            }
        }

        var roofColor = WorldPalette.Concrete * 0.78f;
        switch (roof)
        {
            case Roof.Gable:
            {
                // The ridge follows the longer side, so the rise, 0.38 of the shorter one, stays
                // modest: 3.8 m over a 10 m span.
                bool alongX = x1 - x0 >= z1 - z0;
                float span = alongX ? z1 - z0 : x1 - x0, length = alongX ? x1 - x0 : z1 - z0;
                float rise = span * 0.38f;
                var profile = new[] { new Vector2(-span * 0.5f - 0.5f, 0), new Vector2(span * 0.5f + 0.5f, 0), new Vector2(0, rise) };
                var centre = new Vector3((x0 + x1) * 0.5f, top, (z0 + z1) * 0.5f);
                // Prism extrudes across X, its profile in (z, y): a ridge along X needs no turn.
                var turn = alongX ? Quaternion.Identity : Rotation.Euler(0, 90f, 0);
                b.Prism(centre, profile, length + 0.6f, WorldPalette.RoofTile * Deco(0.85f, 1.1f), turn);
                WorldKit.Flat(b, x0, z0, x1, z1, top, roofColor);
                h += rise;
                break;
            }
            default:
            {
                WorldKit.Flat(b, x0, z0, x1, z1, top, roofColor);
                var rim = wall * 0.85f;
                // The two rims along X run the full length and those along Z start 0.3 m in, so
                // the boxes meet at the corners without overlapping.
                b.BoxMinMax(new(x0, top, z0), new(x1, top + 0.7f, z0 + 0.3f), rim);
                b.BoxMinMax(new(x0, top, z1 - 0.3f), new(x1, top + 0.7f, z1), rim);
                b.BoxMinMax(new(x0, top, z0 + 0.3f), new(x0 + 0.3f, top + 0.7f, z1 - 0.3f), rim);
                b.BoxMinMax(new(x1 - 0.3f, top, z0 + 0.3f), new(x1, top + 0.7f, z1 - 0.3f), rim);
                if (roof == Roof.Crown)
                {
                    // The crown's height is drawn with Rand, not Deco, because it is added to h
                    // and so to the collider.
                    float inset = MathF.Min(x1 - x0, z1 - z0) * 0.22f, ch = Rand(2.5f, 6f);
                    b.BoxMinMax(new(x0 + inset, top, z0 + inset), new(x1 - inset, top + ch, z1 - inset), wall * 0.92f);
                    // h is still the wall height here, as the crown is added only afterwards.
                    if (quality == 2 && h > 40f)
                        b.Cylinder(new Vector3((x0 + x1) * 0.5f, top + ch + 4f, (z0 + z1) * 0.5f), 0.12f, 8f, 5, WorldPalette.MetalLight);
                    h += ch;
                }
                if (quality > 0)
                {
                    // Roof plant: boxes of machinery, and a water tank from high quality up.
                    int units = quality + DecoInt(0, 2);
                    for (int u = 0; u < units; u++)
                    {
                        // Boxes are up to 2.5 m wide, so starting at least 3.5 m from the far edge
                        // keeps them 1 m inside it.
                        float ux = Deco(x0 + 2f, x1 - 3.5f), uz = Deco(z0 + 2f, z1 - 3.5f);
                        if (roof == Roof.Crown) break;
                        b.BoxMinMax(new(ux, top, uz), new(ux + Deco(1.2f, 2.5f), top + Deco(0.8f, 1.8f), uz + Deco(1.2f, 2.5f)), WorldPalette.MetalLight);
                    }
                    if (quality == 2 && roof == Roof.Flat && DecoChance(0.35f))
                    {
                        // Stacked from the roof up: a stand to 1.4 m, the tank from 1.4 to 3.4 m,
                        // then its conical lid.
                        var tank = new Vector3(Deco(x0 + 3f, x1 - 3f), top, Deco(z0 + 3f, z1 - 3f));
                        b.Cylinder(tank + new Vector3(0, 2.4f, 0), 1.3f, 2f, 8, Color.Hex(0x8C6A4A));
                        b.Cone(tank + new Vector3(0, 3.4f, 0), 1.4f, 0.8f, 8, Color.Hex(0x6E5238));
                        b.BoxMinMax(tank + new Vector3(-1f, 0, -1f), tank + new Vector3(1f, 1.4f, 1f), WorldPalette.Metal);
                    }
                }
                break;
            }
        }
        Obstacle("Building", new Vector3((x0 + x1) * 0.5f, y0 + h * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, h, z1 - z0));
    }

    /// <summary>A flat face on a wall whose outward normal is <paramref name="n"/>, centred on <paramref name="c"/>.</summary>
    static void WallQuad(MeshBuilder b, Vector3 c, Vector3 n, float w, float h, Color color)
    {
        // n must be horizontal and of unit length: a vertical one makes the cross product zero and
        // the quad collapses. The corners run clockwise seen from outside, which is what turns the
        // face outwards.
        var right = Vector3.Cross(Vector3.UnitY, -n) * (w * 0.5f);
        var up = new Vector3(0, h * 0.5f, 0);
        b.Quad(c - right - up, c - right + up, c + right + up, c + right - up, color);
    }

    // ---- parks and the town hall -------------------------------------------------------------

    void BuildPark(Batch batch, float x0, float z0, float x1, float z1)
    {
        var b = batch.b;
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f, y = K + 0.004f;
        WorldKit.Flat(b, x0, z0, x1, z1, K + 0.002f, WorldPalette.Grass);
        // Cross paths from the middle of every side and a round place in the middle with a pond.
        WorldKit.Flat(b, cx - 2f, z0, cx + 2f, z1, y, WorldPalette.Path);
        // The path along X is laid in two halves that stop at the other path's edges, since both
        // lie at the same height and would flicker where they crossed.
        WorldKit.Flat(b, x0, cz - 2f, cx - 2f, cz + 2f, y, WorldPalette.Path);
        WorldKit.Flat(b, cx + 2f, cz - 2f, x1, cz + 2f, y, WorldPalette.Path);
        // Lies 3 mm above the paths it covers, which in turn lie 2 mm above the grass.
        b.Disc(new Vector3(cx, y + 0.003f, cz), 11f, 20, WorldPalette.Path);
        b.Cylinder(new Vector3(cx, K + 0.2f, cz), 7.2f, 0.4f, 20, WorldPalette.Kerb);
        b.Disc(new Vector3(cx, K + 0.41f, cz), 6.6f, 20, WorldPalette.Water);
        // A square standing in for the round basin: its sides are 5.25 m out and its corners 7.4
        // m, close to the basin's 7.2 m radius.
        Obstacle("Pond", new Vector3(cx, K + 0.2f, cz), new Vector3(10.5f, 0.4f, 10.5f));

        // Trees in the four lawns, benches along the paths.
        float q = (x1 - x0) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            // Signs pick the lawn: k = 0 to 3 gives (-,-), (+,-), (-,+), (+,+) in X and Z.
            float sx = k % 2 == 0 ? -1 : 1, sz = k < 2 ? -1 : 1;
            for (int t = 0; t < 6; t++)
            {
                float px = cx + sx * Rand(5f, q - 2.5f), pz = cz + sz * Rand(5f, q - 2.5f);
                // A spot too near the round place is dropped, not redrawn, so a lawn has six trees
                // at most. Offsets of 5 and 5 give 7.1 m and are skipped; 10 and 10 give 14.1 m
                // and stay.
                if (MathF.Sqrt((px - cx) * (px - cx) + (pz - cz) * (pz - cz)) < 13f) continue;
                var foot = new Vector3(px, K, pz);
                if (Chance(0.3f)) { Conifer(b, foot, Rand(0.9f, 1.3f)); Obstacle("Tree", foot + new Vector3(0, 2f, 0), new Vector3(0.6f, 4f, 0.6f)); }
                else StreetTree(b, foot, Rand(0.9f, 1.35f));
            }
            // Set 1.2 m beyond the path's edge and turned to face it from either side.
            Bench(batch, new Vector3(cx + sx * 3.2f, K, cz + sz * 17f), sx < 0 ? 90f : 270f);
            if (quality > 0)
            {
                // Low shrubs and flower beds: nothing solid, so they may thin out on lower quality.
                int shrubs = quality * 4;
                for (int s = 0; s < shrubs; s++)
                {
                    var p = new Vector3(cx + sx * Deco(4f, q - 1.5f), K, cz + sz * Deco(4f, q - 1.5f));
                    LowSphere(b, p + new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.6f, 0.9f), 2, 6, WorldPalette.LeavesLight * 0.9f);
                }
                // The bed lies 1 mm below the round place, so where the two overlap the paving
                // shows.
                var bed = new Vector3(cx + sx * 8f, K + 0.006f, cz + sz * 8f);
                b.Disc(bed, 2.2f, 10, Color.Hex(k % 2 == 0 ? 0xD9486Bu : 0xE8B63Cu));
            }
        }
    }

    void BuildTownHall(MeshBuilder b, MeshBuilder lit, float x0, float z0, float x1, float z1)
    {
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        var stone = Color.Hex(0xE3D3B2);
        WorldKit.Flat(b, x0, z0, x1, z1, K + 0.003f, Color.Hex(0xCFC3A8));
        // The hall faces south, onto the street where the buses stop.
        float hx0 = cx - 17f, hx1 = cx + 17f, hz0 = cz - 4f, hz1 = cz + 16f, hh = 13f;
        var none = new bool[4];
        Building(b, lit, hx0, hz0, hx1, hz1, hh, stone, Roof.Flat, false, none, false);
        // Portico: columns under a pediment.
        for (int k = 0; k < 8; k++)
            b.Cylinder(new Vector3(hx0 + 3f + k * 4f, K + 5f, hz0 - 3.2f), 0.5f, 10f, quality == 0 ? 6 : 10, Color.Hex(0xF2EBDD));
        // Rests on the columns, which end at 10 m, and carries the pediment from 11.2 m.
        b.BoxMinMax(new(hx0 + 1.5f, K + 10f, hz0 - 4.4f), new(hx1 - 1.5f, K + 11.2f, hz0), stone * 0.95f);
        // Turned a quarter round, the prism's profile lies across X and its extrusion runs along Z.
        var pediment = new[] { new Vector2(-15.5f, 0), new Vector2(15.5f, 0), new Vector2(0, 3.2f) };
        b.Prism(new Vector3(cx, K + 11.2f, hz0 - 2.2f), pediment, 4.4f, stone, Rotation.Euler(0, 90f, 0));
        b.BoxMinMax(new(hx0 + 1f, K, hz0 - 6f), new(hx1 - 1f, K + 0.35f, hz0), Color.Hex(0xD8D0C0)); // steps
        // One box spans the whole row, so nothing passes between the columns.
        Obstacle("Portico", new Vector3(cx, K + 7f, hz0 - 3.2f), new Vector3(31f, 14f, 2.2f));
        // The clock tower rising from the middle of the hall.
        float tx = cx, tz = cz + 6f, th = 36f;
        b.BoxMinMax(new(tx - 4f, K, tz - 4f), new(tx + 4f, K + th, tz + 4f), stone * 0.97f);
        // Four segments make a pyramid, and the eighth turn squares it with the tower. Its 5.8 m
        // radius reaches the corners, so the sides lie 4.1 m out, just over the tower's 4 m.
        b.Cone(new Vector3(tx, K + th, tz), 5.8f, 8f, 4, WorldPalette.RoofTile * 0.7f, Rotation.Euler(0, 45f, 0));
        foreach (var n in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
        {
            var at = new Vector3(tx, K + th - 4.5f, tz) + n * 4.02f;
            b.Disc(at, 2.2f, quality == 0 ? 10 : 16, Color.Hex(0xF6F1E2), n);
            b.Disc(at + n * 0.01f, 0.3f, 6, Color.Hex(0x2B2B2B), n);
        }
        // Counts the 8 m roof as well: 44 m in all, centred 22 m up.
        Obstacle("Clock Tower", new Vector3(tx, K + (th + 8f) * 0.5f, tz), new Vector3(8f, th + 8f, 8f));
        // Fountain on the square and trees to either side.
        b.Cylinder(new Vector3(cx, K + 0.3f, z0 + 7f), 3.4f, 0.6f, 16, Color.Hex(0xD8D0C0));
        b.Disc(new Vector3(cx, K + 0.61f, z0 + 7f), 3.0f, 16, WorldPalette.Water);
        b.Cylinder(new Vector3(cx, K + 1.2f, z0 + 7f), 0.35f, 1.6f, 8, Color.Hex(0xD8D0C0));
        Obstacle("Fountain", new Vector3(cx, K + 0.5f, z0 + 7f), new Vector3(6.4f, 1f, 6.4f));
        // Placed 23 m out, 6 m clear of the hall's side walls; StreetTree gives them solid trunks.
        foreach (float sx in new[] { -1f, 1f })
            for (int k = 0; k < 3; k++)
                StreetTree(b, new Vector3(cx + sx * 23f, K, z0 + 4f + k * 9f), 1f);
    }
}
