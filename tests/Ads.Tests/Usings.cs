// The namespaces every test here may use, in one place.
global using Coachline.Engine;
