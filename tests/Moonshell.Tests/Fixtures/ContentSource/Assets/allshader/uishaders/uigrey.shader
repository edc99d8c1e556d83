// grey UI shader
uniform float _GreyFactor;
