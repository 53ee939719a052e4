// The namespaces every test here may use, in one place.
global using System.Collections;
global using System.Globalization;
global using System.Numerics;
global using Coachline.Engine;
