/*
 * Converts colours to CIELAB as a chosen eye sees them and measures how different two of them
 * look. Lab undoes the sRGB curve, applies the eye's matrix, goes on to XYZ relative to the white
 * point and from there to L, a and b; DeltaE runs two colours through it and hands the results to
 * DeltaE2000. The steps must keep this order, because the matrices hold for linear light only.
 * Nothing here changes state, so results depend on the arguments alone.
 */
using Voxalon.Engine;

namespace Voxalon.Game.Tests.Arena;

/// <summary>
/// How a colour looks to a deficient eye, and how far apart two colours look. The deficiencies
/// are the matrices of Machado, Oliveira and Fernandes (2009) over linear sRGB; the distance is
/// CIEDE2000 between CIELAB values (D65 white), computed after the simulation.
/// </summary>
public static class VisionSimulation
{
    public enum Eye { Normal, Protanomaly06, Deuteranomaly06, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Lets the normal eye take the same path as the others, so its distances are comparable with
    /// theirs.
    /// </summary>
    private static readonly double[,] _identity = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
    /// <summary>
    /// The rows of this and the following matrices each sum to 1 within rounding, so white and
    /// greys stay as they are and only hues shift.
    /// </summary>
    private static readonly double[,] _protanomaly = { { 0.385450, 0.769005, -0.154455 }, { 0.100526, 0.829802, 0.069673 }, { -0.007442, -0.022190, 1.029632 } };
    private static readonly double[,] _deuteranomaly = { { 0.498864, 0.674741, -0.173604 }, { 0.205199, 0.754872, 0.039929 }, { -0.011131, 0.030969, 0.980162 } };
    private static readonly double[,] _protanopia = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] _deuteranopia = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] _tritanopia = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    private static double[,] Matrix(Eye e) => e switch
    {
        Eye.Protanomaly06 => _protanomaly,
        Eye.Deuteranomaly06 => _deuteranomaly,
        Eye.Protanopia => _protanopia,
        Eye.Deuteranopia => _deuteranopia,
        Eye.Tritanopia => _tritanopia,
        _ => _identity,
    };

    /// <summary>The CIELAB value of <paramref name="c"/> (sRGB) as <paramref name="eye"/> sees it.</summary>
    public static (double L, double a, double b) Lab(Color c, Eye eye)
    {
        var m = Matrix(eye);
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        // Negative weights and weights above 1 can push a channel out of range: pure blue seen
        // with protanomaly gives a red of -0.154, which becomes 0, and pure yellow gives 1.154,
        // which becomes 1.
        double R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        double G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        double B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        // The divisors here and for z are the sums of their rows, so white comes out as x = y = z
        // = 1.
        double x = (0.4124564 * R + 0.3575761 * G + 0.1804375 * B) / 0.95047;
        double y = 0.2126729 * R + 0.7151522 * G + 0.0721750 * B;
        double z = (0.0193339 * R + 0.1191920 * G + 0.9503041 * B) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        // White gives F = 1 three times, hence L = 100 and a = b = 0; black gives 16 / 116, hence
        // L = 0.
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>
    /// The straight piece near black avoids the power curve's steep end; above it, 0.5 becomes
    /// about 0.214.
    /// </summary>
    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Both pieces meet at t = 216 / 24389, where each gives 24 / 116, so there is no jump in dark
    /// colours.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>CIEDE2000 between two colours as <paramref name="eye"/> sees them.</summary>
    public static double DeltaE(Color x, Color y, Eye eye) => DeltaE2000(Lab(x, eye), Lab(y, eye));

    public static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        static double Rad(double d) => d * Math.PI / 180;
        static double Deg(double r) => r * 180 / Math.PI;
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cMean = (c1 + c2) / 2, c7 = Math.Pow(cMean, 7);
        // Stretches the a axis for weakly coloured pairs: the gain is 0.5 for greys, about 0.146
        // at a mean chroma of 25 and close to 0 for strong colours.
        double gain = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + gain) * p.a, a2 = (1 + gain) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        // Atan2 gives -180 to 180 degrees, which is moved to 0 up to 360, so -90 becomes 270. A
        // grey has no hue and gets 0.
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.b, a1)) + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.b, a2)) + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p, dh = 0;
        // With a grey on either side the hue difference stays 0. Otherwise it takes the short way
        // round: from 350 to 10 is -340, which becomes 20.
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cpMean = (c1p + c2p) / 2;
        // If one colour is grey its hue is 0, so the sum is simply the other's hue. Hues more than
        // 180 apart are averaged across the zero point: 340 and 10 give (350 + 360) / 2 = 355, not
        // 175.
        double hMean = c1p * c2p == 0 ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        // Couples chroma and hue differences around hue 275, in the blues; dTheta is 30 there and
        // fades quickly to both sides, so elsewhere this term is almost 0.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
