// The parts of three.js the gallery's pages use, bundled into one module so that the service
// serves a single file and the pages need no import map.
export {
  Box3, Color, ColorManagement, DirectionalLight, Group, HemisphereLight, LinearSRGBColorSpace,
  MeshLambertMaterial, PerspectiveCamera, REVISION, Scene, Sphere, Vector3, WebGLRenderer,
} from 'three';
export { GLTFLoader } from 'three/examples/jsm/loaders/GLTFLoader.js';
export { OrbitControls } from 'three/examples/jsm/controls/OrbitControls.js';
