// Bundles the pinned three.js (and the two add-ons the pages use) into the gallery service's
// static files. Run after `npm ci` here: `npm run vendor`. The output is committed, so neither a
// build nor the running service needs the network or Node.js.
import { build } from 'esbuild';
import { readFileSync } from 'node:fs';

const three = JSON.parse(readFileSync(new URL('./node_modules/three/package.json', import.meta.url)));
await build({
  entryPoints: [new URL('./three-entry.mjs', import.meta.url).pathname],
  outfile: new URL('../../src/Gallery/Web/assets/vendor/three.bundle.js', import.meta.url).pathname,
  bundle: true,
  format: 'esm',
  minify: true,
  legalComments: 'eof',
  target: 'es2022',
  banner: { js: `// three.js ${three.version} (MIT licence, see three.LICENSE), bundled by tools/WebVendor.` },
});
