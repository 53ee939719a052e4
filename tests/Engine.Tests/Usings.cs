// The namespaces every test here may use, in one place.
global using Microsoft.Data.Sqlite;
global using System.Collections;
global using System.Collections.Concurrent;
global using System.ComponentModel;
global using System.Diagnostics;
global using System.Numerics;
global using System.Text;
global using System.Text.RegularExpressions;
global using Xunit.Abstractions;
global using Coachline.Engine;
